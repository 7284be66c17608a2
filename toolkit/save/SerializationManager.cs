using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;

namespace Hoofhaven.Toolkit.Save;

/// <summary>What reading a file gave.</summary>
public enum LoadOutcome
{
    Loaded,
    Missing,
    Unreadable,
}

/*
 * Reads and writes record trees as compact JSON files.
 * Writing never leaves a half-written save: the text goes to "<file>.tmp" in the same folder, is
 * flushed to the disk, then renamed over the old file, whose previous content becomes "<file>.bak",
 * and the folder is flushed so the rename survives a power cut. Every file is opened through SafeFile:
 * never through a link, never anything but a regular file.
 * Reading with recovery never lets an unreadable file be overwritten: it is moved aside under a dated
 * name ("<file>.damaged-yyyyMMdd-HHmmss", "-2", "-3"... within one second; the newest few kept) and
 * the backup is tried instead. A write that fails is logged once until writing works again.
 */
public static class SerializationManager
{
    public enum ExistingFileResolveMode
    {
        Replace = 0,
        Increment = 1,
        Ignore = 2,
    }

    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string DamagedMarker = ".damaged-";
    public const string OriginalMarker = ".original-";
    public const int DamagedCopiesKept = 5;
    /// <summary>The first words of every damaged-save line; log readers look for them.</summary>
    public const string FailToLoad = "[Save] Error, fail to load file at {0}";
    private const int MaxIncrementCandidates = 1000;

    public static string BackupPathOf(string filePath) => filePath + BackupSuffix;

    // ---- paths ----

    public static bool ResolvePathConflict(string filePath, out string newFilePath, ExistingFileResolveMode fileResolveMode)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return ResolveExistingFile(fileResolveMode, filePath, out newFilePath);
    }

    public static bool ResolveExistingFile(ExistingFileResolveMode mode, string fullPath, out string newFullPath)
    {
        newFullPath = fullPath;
        switch (mode)
        {
            case ExistingFileResolveMode.Replace:
                return true;
            case ExistingFileResolveMode.Ignore:
                // Never replaces an existing file; a missing one may be written.
                return !File.Exists(fullPath);
            case ExistingFileResolveMode.Increment:
                newFullPath = NextFreeIncrement(fullPath);
                return true;
            default:
                return false;
        }
    }

    private static string NextFreeIncrement(string fullPath)
    {
        if (!File.Exists(fullPath)) return fullPath;
        var folder = Path.GetDirectoryName(fullPath) ?? "";
        var extension = Path.GetExtension(fullPath);
        var candidate = fullPath;
        for (var i = 0; i < MaxIncrementCandidates; i++)
        {
            candidate = NextIncrement(candidate, folder, extension);
            if (!File.Exists(candidate)) return candidate;
        }
        Log.Warning("count OUT, more than 1000 file with same user name");
        return candidate;
    }

    // The counter is looked for in the file name only, so an "_1234" in a folder name is left alone.
    private static string NextIncrement(string candidate, string folder, string extension)
    {
        var name = Path.GetFileNameWithoutExtension(candidate);
        var underscore = name.LastIndexOf('_');
        if (underscore >= 0 && underscore + 5 <= name.Length &&
            int.TryParse(name.AsSpan(underscore + 1, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            var next = (n + 1).ToString("D4", CultureInfo.InvariantCulture);
            return Path.Combine(folder, name[..(underscore + 1)] + next + extension);
        }
        return Path.Combine(folder, name + "_0001" + extension);
    }

    // ---- writing ----

    public static bool SaveToJson(object dataToSave, string filePath, ExistingFileResolveMode fileResolveMode)
    {
        lock (_writeGate)
        {
            _buffer.ResetWrittenCount();
            _writer.Reset(_buffer);
            JsonSerializer.Serialize(_writer, dataToSave, dataToSave.GetType(), SaveJson.Options);
            _writer.Flush();
            // Replacing a file whose folder is there already needs no path work: the usual save.
            if (fileResolveMode == ExistingFileResolveMode.Replace && TryWriteReplacing(filePath, _buffer.WrittenSpan, out var written)) return written;
            return ResolveAndWrite(filePath, fileResolveMode, _buffer.WrittenSpan);
        }
    }

    private static bool ResolveAndWrite(string filePath, ExistingFileResolveMode fileResolveMode, ReadOnlySpan<byte> bytes)
    {
        string path;
        try
        {
            if (!ResolvePathConflict(filePath, out path, fileResolveMode))
            {
                Log.Error("[Save] Error, can not solve conflict with file path name " + filePath);
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed(filePath, new IOException($"can not create its folder ({e.Message})", e), "the save folder can not be made");
            return false;
        }
        if (TryWriteReplacing(path, bytes, out var ok)) return ok;
        WriteFailed(path, new DirectoryNotFoundException("its folder is missing"));
        return false;
    }

    // The game saves after most events: the text is built in one reused buffer, and the side paths
    // of the last few files written are kept, so a save allocates next to nothing.
    private static readonly object _writeGate = new();
    private static readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private static readonly Utf8JsonWriter _writer = new(_buffer, new JsonWriterOptions { SkipValidation = true });
    private static readonly Dictionary<string, (string Temp, string Backup)> _sidePaths = new();

    private static (string Temp, string Backup) SidePaths(string path)
    {
        if (_sidePaths.TryGetValue(path, out var p)) return p;
        if (_sidePaths.Count >= 64) _sidePaths.Clear();
        return _sidePaths[path] = (path + TempSuffix, BackupPathOf(path));
    }

    /// <summary>False only when the folder is missing (nothing was written); otherwise <paramref name="ok"/> tells.</summary>
    private static bool TryWriteReplacing(string path, ReadOnlySpan<byte> bytes, out bool ok)
    {
        var (tmp, backup) = SidePaths(path);
        ok = false;
        try
        {
            using (var handle = SafeFile.OpenWrite(tmp, FileMode.Create))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            SafeFile.Replace(tmp, path, backup);
            ok = true;
            WriteWorked(path);
            return true;
        }
        catch (DirectoryNotFoundException) when (SafeFile.KindOf(tmp) == EntryKind.Missing)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed(path, e);
            try { if (SafeFile.KindOf(tmp) == EntryKind.File) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return true;
        }
    }

    // ---- write failures ----

    /// <summary>Why the last write of each file failed, in words a player reads; absent once a write worked.</summary>
    private static readonly Dictionary<string, string> _failing = new(StringComparer.Ordinal);

    /// <summary>Why the last write of <paramref name="path"/> failed; null when it worked.</summary>
    public static string? WriteProblem(string path)
    {
        lock (_writeGate) return _failing.GetValueOrDefault(path);
    }

    private static void WriteFailed(string path, Exception e, string? reason = null)
    {
        reason ??= ReasonOf(e);
        // The game saves after most events: a lasting fault is logged when it starts or changes, not on every save.
        if (_failing.TryGetValue(path, out var before) && before == reason) return;
        _failing[path] = reason;
        Log.Error($"[Save] Error, can not write {path}: {e.Message.TrimEnd('.')}; the previous file is left as it was, and progress is kept in memory until a save works.");
    }

    private static void WriteWorked(string path)
    {
        if (_failing.Count == 0 || !_failing.Remove(path)) return;
        Log.Info($"[Save] {path} is written again.");
    }

    /// <summary>A short reason for the player: what is in the way of the save.</summary>
    public static string ReasonOf(Exception e) => e switch
    {
        IOException { HResult: 28 or 122 } => "the disk is full",
        IOException { HResult: 30 } => "the disk is read-only",
        UnauthorizedAccessException => "the save file can not be changed",
        DirectoryNotFoundException => "the save folder is missing",
        PathTooLongException => "the save path is too long",
        IOException when e.Message.Contains("not a regular file", StringComparison.Ordinal) => "something that is not a file is in the way",
        _ => "the save file can not be written",
    };

    // ---- reading ----

    public static bool OverwriteFromJson(object dataToOverwrite, string filePath)
    {
        var outcome = TryOverwriteFromJson(dataToOverwrite, filePath, out _);
        if (outcome == LoadOutcome.Unreadable) Log.Error(string.Format(CultureInfo.InvariantCulture, FailToLoad, filePath));
        return outcome == LoadOutcome.Loaded;
    }

    /// <summary>Reads the file into the object's stored fields; the object is untouched unless it reads fully.</summary>
    public static LoadOutcome TryOverwriteFromJson(object dataToOverwrite, string filePath, out string? problem)
    {
        problem = null;
        if (!SafeFile.TryReadAllText(filePath, out var text, out problem))
            return problem == null ? LoadOutcome.Missing : LoadOutcome.Unreadable;
        object? read;
        try
        {
            read = JsonSerializer.Deserialize(text, dataToOverwrite.GetType(), SaveJson.Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return LoadOutcome.Unreadable;
        }
        if (read == null)
        {
            problem = "the file holds null";
            return LoadOutcome.Unreadable;
        }
        foreach (var f in SaveJson.StoredFields(dataToOverwrite.GetType())) f.SetValue(dataToOverwrite, f.GetValue(read));
        return LoadOutcome.Loaded;
    }

    public static object? LoadFromJson(string filePath, Type type)
    {
        if (!SafeFile.TryReadAllText(filePath, out var text, out var problem))
        {
            if (problem == null) Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Save] Error, can not load from path {0}", filePath));
            else Log.Error(string.Format(CultureInfo.InvariantCulture, FailToLoad + " ({1})", filePath, problem));
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(text, type, SaveJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, FailToLoad, filePath));
            return null;
        }
    }

    /// <summary>
    /// Reads the file, or its backup when the file is missing or unreadable. Every unreadable file is
    /// moved aside first. Logs one line for each case except a first launch (neither file exists);
    /// a line about a damaged file starts with <see cref="FailToLoad"/>.
    /// </summary>
    public static bool OverwriteWithRecovery(object dataToOverwrite, string filePath, IWallClock clock) =>
        OverwriteWithRecovery(dataToOverwrite, filePath, clock, out _);

    /// <summary>As above; <paramref name="loadedFrom"/> is the file that was read (the file or its backup).</summary>
    public static bool OverwriteWithRecovery(object dataToOverwrite, string filePath, IWallClock clock, out string? loadedFrom)
    {
        loadedFrom = null;
        var main = TryOverwriteFromJson(dataToOverwrite, filePath, out var mainProblem);
        if (main == LoadOutcome.Loaded)
        {
            loadedFrom = filePath;
            return true;
        }
        var mainAside = main == LoadOutcome.Unreadable ? MoveAside(filePath, clock) : null;

        var backupPath = BackupPathOf(filePath);
        var backup = TryOverwriteFromJson(dataToOverwrite, backupPath, out var backupProblem);
        var backupAside = backup == LoadOutcome.Unreadable ? MoveAside(backupPath, clock) : null;
        if (backup == LoadOutcome.Loaded) loadedFrom = backupPath;

        string Failed(string path, string? problem, string? aside) =>
            string.Format(CultureInfo.InvariantCulture, FailToLoad, path) + $" ({problem}), kept as {(aside == null ? "it was" : Path.GetFileName(aside))}";
        var what = main == LoadOutcome.Unreadable ? Failed(filePath, mainProblem, mainAside) : null;
        switch (backup)
        {
            case LoadOutcome.Loaded:
                Log.Warning(what != null ? $"{what}; loaded the backup {backupPath}." : $"[Save] {filePath} is missing; loaded the backup {backupPath}.");
                return true;
            case LoadOutcome.Unreadable:
                var backupLine = Failed(backupPath, backupProblem, backupAside);
                Log.Error(what != null ? $"{what}; the backup is unreadable too: {backupLine}; starting fresh." : $"{backupLine}; {filePath} is missing; starting fresh.");
                return false;
            default:
                if (what != null) Log.Error($"{what}; no backup, starting fresh.");
                return false;
        }
    }

    /// <summary>Renames a damaged file to a unique dated name beside it and keeps only the newest few such copies.</summary>
    public static string? MoveAside(string filePath, IWallClock clock)
    {
        try
        {
            return SafeFile.MoveAside(filePath, DamagedMarker, clock.Now, DamagedCopiesKept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Save] Error, can not move the damaged {filePath} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Copies a file that read but needed repairs to a unique dated name beside it (the newest few kept).</summary>
    public static string? KeepOriginal(string filePath, IWallClock clock)
    {
        try
        {
            return SafeFile.CopyAside(filePath, OriginalMarker, clock.Now, DamagedCopiesKept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Save] Error, can not keep a copy of {filePath} before repairing it: {e.Message}");
            return null;
        }
    }
}
