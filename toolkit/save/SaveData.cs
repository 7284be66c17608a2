using System.Text.Json.Serialization;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Toolkit.Save;

/*
 * Base of a savable record tree kept in one file. Save and Load run the hooks around the file access;
 * Load falls back to the backup copy when the file is missing or damaged, and resets the data only
 * when nothing could be read. A file that reads but breaks the records' rules is repaired by Repair
 * (one log line per repair): the file as read is copied aside first, and the repaired tree is written
 * once the load hooks ran.
 */
public abstract class SaveData<T> where T : SaveData<T>, new()
{
    public const string DefaultSaveExtension = "save";
    public const string DefaultSaveSubFolder = "";

    [JsonPropertyName("saveFileConfig")]
    [JsonIgnore] public FileConfiguration SaveFileConfig = new();

    public static T Create(string saveName) =>
        new() { SaveFileConfig = new FileConfiguration(DirectoryMode.RelativeToPersistentDataPath, DefaultSaveSubFolder, saveName, DefaultSaveExtension) };

    /// <summary>Writes the tree to the file path; the JSON file writer when not set (a test may fail chosen writes).</summary>
    [JsonIgnore] public Func<T, string, bool>? Writer;

    public virtual void ResetData() { }
    public virtual void OnBeforeSave() { }
    public virtual void OnAfterSave() { }
    public virtual void OnBeforeLoad() { }
    public virtual void OnAfterLoad() { }

    /// <summary>Brings freshly read records back within their rules; adds one line per repair made.</summary>
    protected virtual void Repair(List<string> repairs) { }

    /// <summary>Why the last write failed, in a few words for the player; null when it worked.</summary>
    public string? WriteProblem => SerializationManager.WriteProblem(SaveFileConfig.GetFilePath());

    /// <summary>Writes the tree; false when the file could not be written (the records stay in memory).</summary>
    public bool Save()
    {
        OnBeforeSave();
        var path = SaveFileConfig.GetFilePath();
        var ok = Writer != null ? Writer((T)this, path) : SaveManager<T>.Save((T)this, path, SerializationManager.ExistingFileResolveMode.Replace);
        OnAfterSave();
        return ok;
    }

    public bool Load()
    {
        OnBeforeLoad();
        var clock = World.Current.Clock;
        var ok = SerializationManager.OverwriteWithRecovery(this, SaveFileConfig.GetFilePath(), clock, out var loadedFrom);
        if (!ok) ResetData();
        var repairs = new List<string>();
        if (ok) Repair(repairs);
        if (repairs.Count > 0)
        {
            var kept = loadedFrom == null ? null : SerializationManager.KeepOriginal(loadedFrom, clock);
            foreach (var r in repairs) Log.Warning($"[Save] Repaired {loadedFrom}: {r}");
            if (kept != null) Log.Info($"[Save] The file as it was read is kept as {Path.GetFileName(kept)}.");
        }
        OnAfterLoad();
        if (repairs.Count > 0) Save();
        return ok;
    }
}

/// <summary>Typed front end over <see cref="SerializationManager"/>.</summary>
public static class SaveManager<T> where T : class
{
    public static bool Save(T data, string filePath, SerializationManager.ExistingFileResolveMode fileResolveMode) =>
        SerializationManager.SaveToJson(data, filePath, fileResolveMode);

    public static bool LoadTo(T data, string filePath) => SerializationManager.OverwriteFromJson(data, filePath);

    public static T? Load(string filePath) => SerializationManager.LoadFromJson(filePath, typeof(T)) as T;
}
