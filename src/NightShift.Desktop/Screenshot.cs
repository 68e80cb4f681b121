using NightShift.Host;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>Saves the current screen to an exact path as PNG (call before the frame is shown).</summary>
public static class Screenshot
{
    /// <summary>Whether the file was written (a failure is logged).</summary>
    public static bool Save(string path, Logger log)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Screenshot saved to {full}");
            else log.Warning($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
