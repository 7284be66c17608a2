using Hoofhaven.Flow;
using Hoofhaven.Save;

namespace Hoofhaven.Economy;

/*
 * Opens an unlockable whose condition is a stored flag (a farm) once enough horse boxes are bought
 * on its ranch: the flag is set and saved, and the unlockable plays its own unlock show. Reads
 * the cached count each frame, so it costs nothing while waiting; done once the flag is set.
 */
public sealed class HorseBoxCountUnlocker : Engine.Scene.Component
{
    public Unlockable? target;
    public int boxesNeeded = 1;

    public bool Opened { get; private set; }

    protected override void Update()
    {
        var data = target?.Data;
        if (Opened || data == null) return;
        if (data.Unlockable) { Opened = true; return; }
        if (RanchRecords.Get(data.ranch).BoxesBought < boxesNeeded) return;
        data.SetUnlockable(true);
        data.SaveUnlockableData();
        Opened = true;
    }
}
