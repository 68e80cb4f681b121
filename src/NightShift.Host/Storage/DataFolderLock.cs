namespace NightShift.Host;

/// <summary>
/// One running game owns a data folder at a time: it holds an exclusive lock on a file there, which the
/// operating system releases when the process ends, however it ends (a crash or kill -9 included).
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "nightshift.lock";

    FileStream? stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome { Taken, Busy, Failed }

    /// <summary>Takes the folder's lock, or says why not (another process holds it, or the folder cannot be written).</summary>
    public static Outcome TryTake(string dir, out DataFolderLock? taken, out string detail)
    {
        taken = null;
        detail = "";
        string path = Path.Combine(dir, FileName);
        FileStream fs;
        try
        {
            // The game only ever makes a plain file here; anything else (a link would have the lock's
            // note written wherever it points) is set aside for a fresh one.
            if (SaveFiles.NotAPlainFile(path) is string what)
                detail = $"'{path}' was {what}, not a lock file; moved aside as '{SaveFiles.SetAside(path, copy: false)}'";
            // FileShare.None is an exclusive lock: flock on Linux and macOS, a sharing lock on Windows.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            detail = Holder(path);
            return Outcome.Busy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return Outcome.Failed;
        }
        try
        {
            // The holder's process number, for whoever wonders who holds it.
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            fs.Flush();
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            // The lock holds all the same; only the note of who holds it is missing.
            detail = (detail.Length > 0 ? detail + "; " : "") + $"the lock is held, but its note of the process could not be written: {e.Message}";
        }
        taken = new DataFolderLock(fs);
        return Outcome.Taken;
    }

    // Linux reports the lock conflict as EWOULDBLOCK (11), Windows as a sharing or lock violation.
    static bool IsLockConflict(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    static string Holder(string path)
    {
        // The lock is advisory: its content can be read around it (not on Windows, where it says nothing).
        var read = SaveFiles.ReadRegular(path, 64);
        if (read.Status == ReadStatus.Read && int.TryParse(System.Text.Encoding.ASCII.GetString(read.Bytes!).Trim(), out int pid) && pid > 0)
            return $"process {pid}";
        return "another process";
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
