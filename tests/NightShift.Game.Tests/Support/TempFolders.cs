namespace NightShift.Game.Tests;

/// <summary>Data folders of a test's own, each removed when the test ends.</summary>
public sealed class TempFolders : IDisposable
{
    readonly List<string> dirs = new();

    public string New(string prefix)
    {
        string dir = Directory.CreateTempSubdirectory(prefix).FullName;
        dirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        foreach (var dir in dirs)
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
