using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Hoofhaven.Engine.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Hoofhaven.Engine.Storage;

/// <summary>What stands at a path, looked at without following a link.</summary>
public enum EntryKind
{
    Missing,
    File,
    Link,
    Folder,
    Pipe,
    Other,
}

/*
 * Every write, append, rename and read of the data folder goes through here, so nothing the game
 * writes can land anywhere but a regular file of that folder:
 * - a link, folder, named pipe or device standing where a file is written is moved aside under
 *   "<name>.odd-<stamp>" with one warning, and the write goes on into a new regular file;
 * - files are opened without following a link and without blocking (on Linux with O_NOFOLLOW and
 *   O_NONBLOCK, then checked again on the open handle), so a pipe never hangs the game;
 * - reading refuses anything but a regular file and says what it found;
 * - after a rename the folder itself is flushed, so the new name survives a power cut;
 * - copies kept aside get unique names and only the newest few are kept.
 * The checks by path alone (other systems) leave a small race; Linux closes it on the handle.
 */
public static class SafeFile
{
    public const string OddMarker = ".odd-";
    public const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>What is at <paramref name="path"/>; a link is a link, never what it points at.</summary>
    public static EntryKind KindOf(string path)
    {
        if (Native.Available && Native.TryKind(Native.AtCwd, path, Native.AtSymlinkNoFollow, out var kind)) return kind;
        return ManagedKindOf(path);
    }

    private static EntryKind ManagedKindOf(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null) return EntryKind.Link;
        FileAttributes attributes;
        try { attributes = File.GetAttributes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return EntryKind.Missing; }
        if ((attributes & FileAttributes.ReparsePoint) != 0) return EntryKind.Link;
        if ((attributes & FileAttributes.Directory) != 0) return EntryKind.Folder;
        if ((attributes & FileAttributes.Device) != 0) return EntryKind.Other;
        return EntryKind.File;
    }

    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Link => "a symbolic link",
        EntryKind.Folder => "a folder",
        EntryKind.Pipe => "a named pipe",
        EntryKind.Other => "a device or socket",
        EntryKind.Missing => "missing",
        _ => "a regular file",
    };

    /// <summary>True when a regular file is at the path (not a link to one).</summary>
    public static bool IsRegularFile(string path) => KindOf(path) == EntryKind.File;

    // ---- reading ----

    /// <summary>
    /// Reads a regular file as UTF-8. False with no problem when nothing is there; false with the
    /// problem when something other than a regular file is there or the read fails. Never blocks.
    /// </summary>
    public static bool TryReadAllText(string path, out string text, out string? problem)
    {
        text = "";
        problem = null;
        var kind = KindOf(path);
        if (kind == EntryKind.Missing) return false;
        if (kind != EntryKind.File)
        {
            problem = $"it is {Describe(kind)}, not a regular file";
            return false;
        }
        try
        {
            using var handle = OpenChecked(path, Native.ReadOnly, FileMode.Open, FileAccess.Read);
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return true;
        }
        catch (FileNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    // ---- writing ----

    /// <summary>
    /// Makes the path ready for a write: nothing or a regular file stays; anything else is moved aside
    /// (one warning line, also returned). Throws <see cref="IOException"/> when it can not be moved.
    /// </summary>
    public static string? ClearForWrite(string path)
    {
        var kind = KindOf(path);
        if (kind is EntryKind.Missing or EntryKind.File) return null;
        var aside = UniqueAsidePath(path, OddMarker, DateTime.UtcNow);
        try
        {
            MoveEntry(path, aside, kind);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path} is {Describe(kind)}, not a regular file, and can not be moved aside ({e.Message})", e);
        }
        var line = $"[Storage] {path} was {Describe(kind)}, not a regular file; moved it aside to {Path.GetFileName(aside)} and wrote a new file.";
        Log.Warning(line);
        return line;
    }

    /// <summary>
    /// Opens a regular file for writing: <see cref="FileMode.Create"/> truncates, <see cref="FileMode.Append"/>
    /// keeps the content (write at its length), <see cref="FileMode.CreateNew"/> fails when anything is there.
    /// Never through a link, never blocking. A missing folder throws <see cref="DirectoryNotFoundException"/>.
    /// </summary>
    public static SafeFileHandle OpenWrite(string path, FileMode mode)
    {
        if (mode != FileMode.CreateNew) ClearForWrite(path);
        var flags = Native.WriteOnly | Native.Create | mode switch
        {
            FileMode.Create => Native.Truncate,
            FileMode.CreateNew => Native.Exclusive,
            _ => 0,
        };
        return OpenChecked(path, flags, mode == FileMode.Append ? FileMode.OpenOrCreate : mode, FileAccess.Write);
    }

    /// <summary>Renames <paramref name="from"/> onto <paramref name="to"/> (clearing what is in the way) and flushes the folder.</summary>
    public static void Move(string from, string to)
    {
        ClearForWrite(to);
        File.Move(from, to, overwrite: true);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    /// <summary>Puts <paramref name="from"/> in place of <paramref name="to"/>, whose old content becomes <paramref name="backup"/>; flushes the folder.</summary>
    public static void Replace(string from, string to, string backup)
    {
        ClearForWrite(to);
        ClearForWrite(backup);
        if (KindOf(to) == EntryKind.File) File.Replace(from, to, backup, ignoreMetadataErrors: true);
        else File.Move(from, to);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    /// <summary>Flushes a folder's entries to the disk (a rename is only safe once its folder is); no-op where not supported.</summary>
    public static void FlushFolder(string folder)
    {
        if (!Native.Available) return;
        var fd = Native.Open(folder, Native.ReadOnly | Native.DirectoryOnly | Native.CloseOnExec, 0);
        if (fd < 0) return;
        Native.Fsync(fd);
        Native.Close(fd);
    }

    // ---- copies kept aside ----

    /// <summary>
    /// Moves the entry at <paramref name="path"/> to a unique "<path><marker><stamp>" name and keeps only the
    /// newest <paramref name="keep"/> such copies (0 keeps all). Returns the new path; throws on failure.
    /// </summary>
    public static string MoveAside(string path, string marker, DateTime now, int keep)
    {
        var aside = UniqueAsidePath(path, marker, now);
        MoveEntry(path, aside, KindOf(path));
        if (keep > 0) KeepNewest(path, marker, keep, aside);
        return aside;
    }

    /// <summary>Copies the regular file at <paramref name="path"/> to a unique aside name (as <see cref="MoveAside"/>); throws on failure.</summary>
    public static string CopyAside(string path, string marker, DateTime now, int keep)
    {
        if (!TryReadBytes(path, out var bytes, out var problem)) throw new IOException(problem ?? $"{path} is missing");
        var aside = UniqueAsidePath(path, marker, now);
        using (var handle = OpenWrite(aside, FileMode.CreateNew))
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(aside))!);
        if (keep > 0) KeepNewest(path, marker, keep, aside);
        return aside;
    }

    private static bool TryReadBytes(string path, out byte[] bytes, out string? problem)
    {
        bytes = Array.Empty<byte>();
        if (!TryReadAllText(path, out var text, out problem)) return false;
        bytes = Encoding.UTF8.GetBytes(text);
        return true;
    }

    /// <summary>
    /// "<path><marker><stamp>" for the first copy, then "<stamp>-<n>" with n one above every copy's, so
    /// names stay unique and tell the order of making even when the stamps repeat or go back.
    /// </summary>
    public static string UniqueAsidePath(string path, string marker, DateTime now)
    {
        var stem = path + marker + now.ToString(StampFormat, CultureInfo.InvariantCulture);
        var copies = CopiesOf(path, marker);
        var next = copies.Count == 0 ? 1 : copies[^1].Order + 1;
        string candidate;
        do { candidate = next == 1 ? stem : stem + "-" + next.ToString(CultureInfo.InvariantCulture); next++; }
        while (KindOf(candidate) != EntryKind.Missing);
        return candidate;
    }

    // The one just made always stays, then the latest made.
    private static void KeepNewest(string path, string marker, int keep, string justMade)
    {
        var copies = CopiesOf(path, marker);
        copies.RemoveAll(c => string.Equals(c.Path, Path.GetFullPath(justMade), StringComparison.Ordinal));
        for (var i = 0; i < copies.Count - (keep - 1); i++)
        {
            // Only regular files are pruned; a folder or link moved aside is left for the player to look at.
            if (KindOf(copies[i].Path) != EntryKind.File) continue;
            try { File.Delete(copies[i].Path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The copies kept aside for a file, oldest made first (by counter, then stamp).</summary>
    private static List<(int Order, string Stamp, string Path)> CopiesOf(string path, string marker)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var prefix = Path.GetFileName(full) + marker;
        var copies = new List<(int Order, string Stamp, string Path)>();
        if (!Directory.Exists(folder)) return copies;
        foreach (var f in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
        {
            var rest = Path.GetFileName(f)[prefix.Length..];
            var stamp = rest.Length >= StampFormat.Length ? rest[..StampFormat.Length] : rest;
            var order = rest.Length > StampFormat.Length + 1 &&
                        int.TryParse(rest.AsSpan(StampFormat.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
            copies.Add((order, stamp, Path.GetFullPath(f)));
        }
        copies.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Stamp, b.Stamp));
        return copies;
    }

    private static void MoveEntry(string from, string to, EntryKind kind)
    {
        // A link is renamed as a link: File.Move renames the entry itself and never touches its target.
        if (kind == EntryKind.Folder) Directory.Move(from, to);
        else File.Move(from, to);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    // ---- opening ----

    private static SafeFileHandle OpenChecked(string path, int flags, FileMode mode, FileAccess access)
    {
        if (!Native.Available)
        {
            var kind = ManagedKindOf(path);
            if (kind is not (EntryKind.Missing or EntryKind.File)) throw new IOException($"{path} is {Describe(kind)}, not a regular file");
            return File.OpenHandle(path, mode, access, access == FileAccess.Read ? FileShare.ReadWrite : FileShare.Read);
        }
        var fd = Native.Open(path, flags | Native.NoFollow | Native.NonBlocking | Native.CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0) throw Native.Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Native.TryKind(fd, "", Native.AtEmptyPath, out var opened) || opened != EntryKind.File)
        {
            handle.Dispose();
            throw new IOException($"{path} is {Describe(opened)}, not a regular file");
        }
        return handle;
    }

    /*
     * libc calls on Linux. statx's record has the same layout on every architecture, so the file type
     * is read from it (stx_mode at byte 28) without knowing the platform's stat layout.
     */
    private static class Native
    {
        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        public const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Exclusive = 0x80, Truncate = 0x200;
        public const int NonBlocking = 0x800, DirectoryOnly = 0x10000, NoFollow = 0x20000, CloseOnExec = 0x80000;
        public const int AtCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
        private const uint StatxType = 1;
        private const int ModeOffset = 28;

        [ThreadStatic] private static byte[]? _statBuffer;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        private static bool Probe()
        {
            try { return TryKind(AtCwd, "/", AtSymlinkNoFollow, out var k) && k == EntryKind.Folder; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static bool TryKind(int dirFd, string path, int flags, out EntryKind kind)
        {
            var buffer = _statBuffer ??= new byte[256];
            if (Statx(dirFd, path, flags, StatxType, buffer) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                kind = EntryKind.Missing;
                return errno is 2 or 20; // ENOENT, ENOTDIR: nothing there
            }
            var mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
            kind = mode switch
            {
                0x8000 => EntryKind.File,
                0x4000 => EntryKind.Folder,
                0xA000 => EntryKind.Link,
                0x1000 => EntryKind.Pipe,
                _ => EntryKind.Other,
            };
            return true;
        }

        public static Exception Failure(string path, int errno)
        {
            var why = Marshal.GetPInvokeErrorMessage(errno);
            return errno switch
            {
                2 or 20 => new DirectoryNotFoundException($"Could not find a part of the path '{path}' ({why})"),
                1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why})"),
                40 => new IOException($"{path} is a symbolic link, not a regular file"),
                6 => new IOException($"{path} is a named pipe, not a regular file"),
                21 => new IOException($"{path} is a folder, not a regular file"),
                17 => new IOException($"{path} already exists", unchecked((int)0x80070050)),
                _ => new IOException($"{path}: {why}", errno),
            };
        }
    }
}
