using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Game.Economy;

/*
 * Opens an unlockable whose condition is a stored flag (a farm) once enough horse boxes are bought
 * on its ranch: the flag is set and saved, and the unlockable plays its own unlock show. Reads
 * the cached count each frame, so it costs nothing while waiting; done once the flag is set.
 */
public sealed class HorseBoxCountUnlocker : Engine.Scene.Component
{
    public Unlockable? Target;
    public int BoxesNeeded = 1;

    public bool Opened { get; private set; }

    protected override void Update()
    {
        var data = Target?.Data;
        if (Opened || data == null) return;
        if (data.Unlockable) { Opened = true; return; }
        if (RanchRecords.Get(data.Ranch).BoxesBought < BoxesNeeded) return;
        data.SetUnlockable(true);
        data.SaveUnlockableData();
        Opened = true;
    }
}
