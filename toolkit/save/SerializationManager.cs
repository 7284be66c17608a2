using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text;
using Hoofhaven.Engine.Diagnostics;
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
 * flushed to the disk, then renamed over the old file, whose previous content becomes "<file>.bak".
 * Reading with recovery never lets an unreadable file be overwritten: it is moved aside under a dated
 * name ("<file>.damaged-yyyyMMdd-HHmmss", the last few kept) and the backup is tried instead.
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
    public const int DamagedCopiesKept = 5;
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
            Log.Error($"[Save] Error, can not create the folder of {filePath}: {e.Message}");
            return false;
        }
        if (TryWriteReplacing(path, bytes, out var ok)) return ok;
        Log.Error($"[Save] Error, can not write {path}: its folder is missing; the previous file is left as it was.");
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
            using (var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            if (File.Exists(path)) File.Replace(tmp, path, backup, ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            ok = true;
            return true;
        }
        catch (DirectoryNotFoundException) when (!File.Exists(tmp))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Save] Error, can not write {path}: {e.Message}; the previous file is left as it was.");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return true;
        }
    }

    // ---- reading ----

    public static bool OverwriteFromJson(object dataToOverwrite, string filePath)
    {
        var outcome = TryOverwriteFromJson(dataToOverwrite, filePath, out _);
        if (outcome == LoadOutcome.Unreadable) Log.Error(string.Format(CultureInfo.InvariantCulture, "[Save] Error, fail to load file at {0}", filePath));
        return outcome == LoadOutcome.Loaded;
    }

    /// <summary>Reads the file into the object's stored fields; the object is untouched unless it reads fully.</summary>
    public static LoadOutcome TryOverwriteFromJson(object dataToOverwrite, string filePath, out string? problem)
    {
        problem = null;
        if (!File.Exists(filePath)) return LoadOutcome.Missing;
        object? read;
        try
        {
            read = JsonSerializer.Deserialize(File.ReadAllText(filePath, Encoding.UTF8), dataToOverwrite.GetType(), SaveJson.Options);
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
        if (!File.Exists(filePath))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Save] Error, can not load from path {0}", filePath));
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(filePath, Encoding.UTF8), type, SaveJson.Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Save] Error, fail to load file at {0}", filePath));
            return null;
        }
    }

    /// <summary>
    /// Reads the file, or its backup when the file is missing or unreadable. Every unreadable file is
    /// moved aside first. Logs one line for each case except a first launch (neither file exists).
    /// </summary>
    public static bool OverwriteWithRecovery(object dataToOverwrite, string filePath, IWallClock clock)
    {
        var main = TryOverwriteFromJson(dataToOverwrite, filePath, out var mainProblem);
        if (main == LoadOutcome.Loaded) return true;
        var mainAside = main == LoadOutcome.Unreadable ? MoveAside(filePath, clock) : null;

        var backupPath = BackupPathOf(filePath);
        var backup = TryOverwriteFromJson(dataToOverwrite, backupPath, out var backupProblem);
        var backupAside = backup == LoadOutcome.Unreadable ? MoveAside(backupPath, clock) : null;

        var what = main == LoadOutcome.Unreadable
            ? $"{filePath} is unreadable ({mainProblem}), kept as {mainAside ?? "it was"}"
            : $"{filePath} is missing";
        switch (backup)
        {
            case LoadOutcome.Loaded:
                Log.Warning($"[Save] {what}; loaded the backup {backupPath}.");
                return true;
            case LoadOutcome.Unreadable:
                Log.Error($"[Save] {what}; the backup is unreadable too ({backupProblem}), kept as {backupAside ?? "it was"}; starting fresh.");
                return false;
            default:
                if (main == LoadOutcome.Unreadable) Log.Error($"[Save] {what}; no backup, starting fresh.");
                return false;
        }
    }

    /// <summary>Renames a damaged file to a dated name beside it and keeps only the newest few such copies.</summary>
    public static string? MoveAside(string filePath, IWallClock clock)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = filePath + DamagedMarker + stamp;
        for (var i = 1; File.Exists(aside); i++) aside = filePath + DamagedMarker + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(filePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Save] Error, can not move the damaged {filePath} aside: {e.Message}");
            return null;
        }
        PruneDamaged(filePath);
        return aside;
    }

    private static void PruneDamaged(string filePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        var copies = Directory.GetFiles(folder, Path.GetFileName(filePath) + DamagedMarker + "*");
        if (copies.Length <= DamagedCopiesKept) return;
        // Dated names sort in time order.
        Array.Sort(copies, StringComparer.Ordinal);
        for (var i = 0; i < copies.Length - DamagedCopiesKept; i++)
        {
            try { File.Delete(copies[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
