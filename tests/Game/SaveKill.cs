using Hoofhaven.Game.Flow;
using Hoofhaven.Toolkit.Save;

namespace Hoofhaven.Tests.Game;

/// <summary>
/// A process killed at a save point: from the <c>k</c>-th write of the save on (counted from the call),
/// nothing reaches the disk, so the file holds what the writes before it left.
/// </summary>
internal sealed class SaveKill
{
    public int Writes { get; private set; }

    private SaveKill() { }

    /// <summary>Kills at write <paramref name="k"/> from now; 0 never kills and only counts.</summary>
    public static SaveKill At(int k)
    {
        var kill = new SaveKill();
        SaveManager.SaveData.Writer = (data, path) =>
            ++kill.Writes < k || k == 0
                ? SerializationManager.SaveToJson(data, path, SerializationManager.ExistingFileResolveMode.Replace)
                : false;
        return kill;
    }
}
