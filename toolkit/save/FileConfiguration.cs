using System.Text.Json.Serialization;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Toolkit.Save;

public enum DirectoryMode
{
    RelativeToPersistentDataPath = 0,
    FullPath = 1,
}

/*
 * Where one save file lives. Stored inside the save too, so every stored member is a plain field;
 * the persistent data folder is the current world's data folder unless one is given explicitly.
 */
public sealed class FileConfiguration
{
    [JsonPropertyName("directoryMode")]
    public DirectoryMode DirectoryMode = DirectoryMode.RelativeToPersistentDataPath;
    [JsonPropertyName("directory")]
    public string Directory = "";
    [JsonPropertyName("fileName")]
    public string FileName = "mySave";
    [JsonPropertyName("fileExtension")]
    public string FileExtension = "save";

    public FileConfiguration() { }

    public FileConfiguration(DirectoryMode directoryMode, string directory, string fileName, string fileExtension)
    {
        this.DirectoryMode = directoryMode;
        this.Directory = directory;
        this.FileName = fileName;
        this.FileExtension = fileExtension;
    }

    public FileConfiguration(string fullpath)
    {
        var full = Path.GetFullPath(fullpath);
        DirectoryMode = DirectoryMode.FullPath;
        Directory = Path.GetDirectoryName(full) ?? "";
        FileName = Path.GetFileNameWithoutExtension(full);
        FileExtension = Path.GetExtension(full).TrimStart('.');
    }

    /// <summary>Overrides the persistent data folder for this configuration (memory only).</summary>
    public string? PersistentDataPath { get; set; }

    [JsonPropertyName("fileDirectory")]
    public string FileDirectory => DirectoryMode == DirectoryMode.FullPath
        ? Directory
        : string.IsNullOrEmpty(Directory) ? DataRoot : Path.Combine(DataRoot, Directory);

    private string DataRoot => PersistentDataPath ?? DefaultPersistentDataPath();

    public string GetFilePath()
    {
        // Saves ask for the path on every write; it is built again only when one of its parts changed.
        var root = DirectoryMode == DirectoryMode.FullPath ? null : DataRoot;
        if (_path != null && _pathMode == DirectoryMode && ReferenceEquals(_pathRoot, root) && ReferenceEquals(_pathDirectory, Directory) &&
            ReferenceEquals(_pathName, FileName) && ReferenceEquals(_pathExtension, FileExtension))
            return _path;
        _pathMode = DirectoryMode;
        _pathRoot = root;
        _pathDirectory = Directory;
        _pathName = FileName;
        _pathExtension = FileExtension;
        return _path = Path.Combine(FileDirectory, FileName + "." + FileExtension);
    }

    private string? _path, _pathRoot, _pathDirectory, _pathName, _pathExtension;
    private DirectoryMode _pathMode;

    /// <summary>The current world's data folder; a world without one never touches the disk.</summary>
    public static string DefaultPersistentDataPath() =>
        (World.HasCurrent ? World.Current.DataFolder : null)
        ?? throw new InvalidOperationException("FileConfiguration : the world has no data folder.");

    public static bool HasPersistentDataPath => World.HasCurrent && World.Current.DataFolder != null;

    public static string GetFileIterationName(string fileName, int iteration) =>
        iteration < 2 ? fileName : fileName + "_" + iteration.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    public static FileConfiguration CreateIterationFrom(FileConfiguration fileConfig, int iterationIndex)
    {
        var folder = fileConfig.FileDirectory;
        FileConfiguration Make(int i) => new(DirectoryMode.FullPath, folder, GetFileIterationName(fileConfig.FileName, i), fileConfig.FileExtension);
        if (iterationIndex != -1) return Make(iterationIndex);
        for (var i = 0; ; i++)
        {
            // 0 and 1 both give the plain name, so the first suffix tried is _0002.
            if (i == 1) continue;
            var candidate = Make(i);
            if (!File.Exists(candidate.GetFilePath())) return candidate;
        }
    }

    public FileConfiguration Clone() =>
        new(DirectoryMode, Directory, FileName, FileExtension) { PersistentDataPath = PersistentDataPath };

    /// <summary>Same stored location (mode, folder, name, extension).</summary>
    public bool SameLocation(FileConfiguration? other) =>
        other != null && other.DirectoryMode == DirectoryMode &&
        string.Equals(other.Directory, Directory, StringComparison.Ordinal) &&
        string.Equals(other.FileName, FileName, StringComparison.Ordinal) &&
        string.Equals(other.FileExtension, FileExtension, StringComparison.Ordinal);

    public override string ToString() => $"{DirectoryMode} '{Directory}' {FileName}.{FileExtension}";
}
