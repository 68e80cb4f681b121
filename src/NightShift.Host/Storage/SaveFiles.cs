using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace NightShift.Host;

/// <summary>What reading a save file found.</summary>
public enum ReadStatus { Missing, Read, NotAFile, TooLarge, Failed }

public readonly record struct ReadOutcome(ReadStatus Status, byte[]? Bytes, string Detail);

/// <summary>
/// The file-system steps a save needs and the runtime's file API does not give: reading only regular
/// files (a named pipe in place of a save would block the start for ever, a device would be read without
/// end), syncing a folder after a rename, and setting a file aside under a name nothing else holds.
/// </summary>
public static class SaveFiles
{
    static bool native = OperatingSystem.IsLinux();

    /// <summary>Why the C library's calls could not be used (the portable checks stand in), or null.</summary>
    public static string? NativeProblem { get; private set; }

    static void NoNative(Exception e)
    {
        native = false;
        NativeProblem ??= $"{e.GetType().Name}: {e.Message}";
    }

    /// <summary>Reads a regular file of at most <paramref name="limit"/> bytes; anything else is reported, never read.</summary>
    public static ReadOutcome ReadRegular(string path, int limit)
    {
        if (native)
        {
            try { return Linux.ReadRegular(path, limit); }
            // A C library without statx (very old or not glibc): the portable checks below stand in.
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { NoNative(e); }
        }
        return Portable.ReadRegular(path, limit, NativeProblem);
    }

    /// <summary>
    /// What <paramref name="path"/> itself is when it is neither missing nor a plain file ("a named pipe",
    /// "a symbolic link", "a folder"...), links not followed; null for a plain file or nothing.
    /// </summary>
    public static string? NotAPlainFile(string path)
    {
        if (native)
        {
            try { return Linux.NotAPlainFile(path); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { NoNative(e); }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "a symbolic link";
        if (Directory.Exists(path)) return "a folder";
        return null;
    }

    /// <summary>Makes a rename in <paramref name="dir"/> durable. Returns null when done, else why not.</summary>
    public static string? SyncDirectory(string dir)
    {
        // Windows journals renames itself and does not let a folder be opened for this.
        if (!OperatingSystem.IsLinux()) return null;
        if (!native) return $"the C library's calls cannot be used ({NativeProblem})";
        try { return Linux.SyncDirectory(dir); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NoNative(e);
            return $"the C library has no fsync ({e.Message})";
        }
    }

    /// <summary>
    /// Moves (or copies) <paramref name="path"/> to a name beside it that nothing holds yet, ending in
    /// ".damaged-" and the time, so a file set aside is never overwritten by the next one. A move takes
    /// whatever is there (a link, a pipe, a folder) as it is. Returns the new name; throws the file
    /// system's exception when nothing could be set aside.
    /// </summary>
    public static string SetAside(string path, bool copy)
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n <= 1000; n++)
        {
            string candidate = n == 1 ? stem : stem + "-" + n;
            // Neither way replaces an existing name: a taken one fails and the next is tried.
            if (copy)
            {
                try { File.Copy(path, candidate, overwrite: false); return candidate; }
                catch (IOException) when (Exists(candidate)) { }
            }
            else if (MoveNoReplace(path, candidate)) return candidate;
        }
        throw new IOException($"no free name to set '{path}' aside beside it");
    }

    /// <summary>Renames unless the new name is taken (then false); throws for any other failure.</summary>
    static bool MoveNoReplace(string from, string to)
    {
        if (native)
        {
            try
            {
                if (Linux.RenameNoReplace(from, to, out int errno)) return true;
                if (errno == Linux.EEXIST) return false;
                // Some file systems do not offer the no-replace rename: the portable way below does.
                if (errno != Linux.EINVAL && errno != Linux.ENOSYS) throw new IOException($"'{from}' could not be renamed: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { NoNative(e); }
        }
        if (Exists(to)) return false;
        try
        {
            if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget == null) Directory.Move(from, to);
            else File.Move(from, to, overwrite: false);
            return true;
        }
        catch (IOException) when (Exists(to)) { return false; }
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Names a non-regular file's kind for a log line.</summary>
    static string Kind(uint mode) => (mode & 0xF000) switch
    {
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xA000 => "a symbolic link",
        0xC000 => "a socket",
        _ => "not a regular file",
    };

    static class Linux
    {
        // The loaded C library by its exact name: a bare "libc" is searched for in every library folder first.
        const string LibC = "libc.so.6";
        const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        const int ENOENT = 2, ENOTDIR = 20;
        public const int EEXIST = 17, EINVAL = 22, ENOSYS = 38;
        const uint RENAME_NOREPLACE = 1;
        const uint S_IFREG = 0x8000;

        [DllImport(LibC, SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport(LibC, SetLastError = true)] static extern int close(int fd);
        [DllImport(LibC, SetLastError = true)] static extern int fsync(int fd);
        [DllImport(LibC, SetLastError = true)] static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);
        [DllImport(LibC, SetLastError = true)] static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] statxBuffer);

        // struct statx has the same layout on every Linux architecture: stx_mode (u16) at 28, stx_size (u64) at 40.
        static (uint Mode, ulong Size)? Stat(int dirfd, string path, int flags, out int errno)
        {
            var buf = new byte[256];
            if (statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buf) != 0) { errno = Marshal.GetLastPInvokeError(); return null; }
            errno = 0;
            return (BitConverter.ToUInt16(buf, 28), BitConverter.ToUInt64(buf, 40));
        }

        static string Error(int errno) => Marshal.GetPInvokeErrorMessage(errno);

        public static ReadOutcome ReadRegular(string path, int limit)
        {
            // Looked at before opening: opening some devices does something by itself.
            var st = Stat(AT_FDCWD, path, 0, out int errno);
            if (st == null)
                return errno is ENOENT or ENOTDIR ? new(ReadStatus.Missing, null, "") : new(ReadStatus.Failed, null, Error(errno));
            if ((st.Value.Mode & 0xF000) != S_IFREG) return new(ReadStatus.NotAFile, null, Kind(st.Value.Mode));
            if (st.Value.Size > (ulong)limit) return new(ReadStatus.TooLarge, null, $"{st.Value.Size} bytes");

            // Non-blocking, so a pipe swapped in meanwhile cannot hang the open; the type is checked again on what was opened.
            int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
            if (fd < 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return errno == ENOENT ? new(ReadStatus.Missing, null, "") : new(ReadStatus.Failed, null, Error(errno));
            }
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            st = Stat(fd, "", AT_EMPTY_PATH, out errno);
            if (st == null) return new(ReadStatus.Failed, null, Error(errno));
            if ((st.Value.Mode & 0xF000) != S_IFREG) return new(ReadStatus.NotAFile, null, Kind(st.Value.Mode));
            // One byte more than allowed tells a file that grew past the limit since it was looked at.
            var buffer = new byte[Math.Min((long)st.Value.Size, limit) + 1];
            int total = 0;
            try
            {
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (total > limit) return new(ReadStatus.TooLarge, null, $"more than {limit} bytes");
                        Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, limit + 1L));
                    }
                    int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (n == 0) break;
                    total += n;
                }
            }
            catch (IOException e) { return new(ReadStatus.Failed, null, e.Message); }
            Array.Resize(ref buffer, total);
            return new(ReadStatus.Read, buffer, "");
        }

        public static string? NotAPlainFile(string path)
        {
            const int AT_SYMLINK_NOFOLLOW = 0x100;
            var st = Stat(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out _);
            return st == null || (st.Value.Mode & 0xF000) == S_IFREG ? null : Kind(st.Value.Mode);
        }

        public static bool RenameNoReplace(string from, string to, out int errno)
        {
            bool done = renameat2(AT_FDCWD, from, AT_FDCWD, to, RENAME_NOREPLACE) == 0;
            errno = done ? 0 : Marshal.GetLastPInvokeError();
            return done;
        }

        public static string? SyncDirectory(string dir)
        {
            int fd = open(dir, O_RDONLY | O_CLOEXEC);
            if (fd < 0) return "the folder could not be opened: " + Error(Marshal.GetLastPInvokeError());
            try
            {
                return fsync(fd) == 0 ? null : Error(Marshal.GetLastPInvokeError());
            }
            finally { close(fd); }
        }
    }

    static class Portable
    {
        public static ReadOutcome ReadRegular(string path, int limit, string? why)
        {
            try
            {
                if (Directory.Exists(path)) return new(ReadStatus.NotAFile, null, "a folder");
                var info = new FileInfo(path);
                if (!info.Exists) return new(ReadStatus.Missing, null, "");
                if ((info.Attributes & FileAttributes.Device) != 0) return new(ReadStatus.NotAFile, null, "a device");
                if (info.Length > limit) return new(ReadStatus.TooLarge, null, $"{info.Length} bytes");
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var buffer = new byte[limit + 1];
                int total = 0, n;
                while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
                if (total > limit) return new(ReadStatus.TooLarge, null, $"more than {limit} bytes");
                Array.Resize(ref buffer, total);
                return new(ReadStatus.Read, buffer, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new(ReadStatus.Failed, null, why == null ? e.Message : $"{e.Message} ({why})");
            }
        }
    }
}
