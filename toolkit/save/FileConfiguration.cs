using Hoofhaven.Engine.Scene;

namespace QuillonTools.Save;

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
    public DirectoryMode directoryMode = DirectoryMode.RelativeToPersistentDataPath;
    public string directory = "";
    public string fileName = "mySave";
    public string fileExtension = "save";

    public FileConfiguration() { }

    public FileConfiguration(DirectoryMode directoryMode, string directory, string fileName, string fileExtension)
    {
        this.directoryMode = directoryMode;
        this.directory = directory;
        this.fileName = fileName;
        this.fileExtension = fileExtension;
    }

    public FileConfiguration(string fullpath)
    {
        var full = Path.GetFullPath(fullpath);
        directoryMode = DirectoryMode.FullPath;
        directory = Path.GetDirectoryName(full) ?? "";
        fileName = Path.GetFileNameWithoutExtension(full);
        fileExtension = Path.GetExtension(full).TrimStart('.');
    }

    /// <summary>Overrides the persistent data folder for this configuration (memory only).</summary>
    public string? PersistentDataPath { get; set; }

    public string fileDirectory => directoryMode == DirectoryMode.FullPath
        ? directory
        : string.IsNullOrEmpty(directory) ? DataRoot : Path.Combine(DataRoot, directory);

    private string DataRoot => PersistentDataPath ?? DefaultPersistentDataPath();

    public string GetFilePath()
    {
        // Saves ask for the path on every write; it is built again only when one of its parts changed.
        var root = directoryMode == DirectoryMode.FullPath ? null : DataRoot;
        if (_path != null && _pathMode == directoryMode && ReferenceEquals(_pathRoot, root) && ReferenceEquals(_pathDirectory, directory) &&
            ReferenceEquals(_pathName, fileName) && ReferenceEquals(_pathExtension, fileExtension))
            return _path;
        _pathMode = directoryMode;
        _pathRoot = root;
        _pathDirectory = directory;
        _pathName = fileName;
        _pathExtension = fileExtension;
        return _path = Path.Combine(fileDirectory, fileName + "." + fileExtension);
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
        var folder = fileConfig.fileDirectory;
        FileConfiguration Make(int i) => new(DirectoryMode.FullPath, folder, GetFileIterationName(fileConfig.fileName, i), fileConfig.fileExtension);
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
        new(directoryMode, directory, fileName, fileExtension) { PersistentDataPath = PersistentDataPath };

    /// <summary>Same stored location (mode, folder, name, extension).</summary>
    public bool SameLocation(FileConfiguration? other) =>
        other != null && other.directoryMode == directoryMode &&
        string.Equals(other.directory, directory, StringComparison.Ordinal) &&
        string.Equals(other.fileName, fileName, StringComparison.Ordinal) &&
        string.Equals(other.fileExtension, fileExtension, StringComparison.Ordinal);

    public override string ToString() => $"{directoryMode} '{directory}' {fileName}.{fileExtension}";
}
