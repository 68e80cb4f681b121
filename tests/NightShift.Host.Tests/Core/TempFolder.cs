namespace NightShift.Host.Tests.Core;

/// <summary>A folder of its own for one test, removed with everything in it afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ns-prefs-").FullName;

    /// <summary>The preferences file in it.</summary>
    public string Prefs => System.IO.Path.Combine(Path, PreferenceStore.FileName);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
