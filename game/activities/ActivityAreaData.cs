using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Game.Activities;

/// <summary>
/// An activity area opened by horse boxes. Once bought it stays open even if the ranch's tuning later
/// asks for more boxes, so a saved purchase is never shut away again.
/// </summary>
public abstract class ActivityAreaData : HorseUnlockableData
{
    public override bool Unlockable => Bought || base.Unlockable;
}

/// <summary>The meditation zone's record: a kind of its own, by which the ranch knows meditation is open.</summary>
public sealed class MeditationZoneData : ActivityAreaData
{
    protected override UnlockableSaveData CreateRecord() => new MeditationZoneSaveData(UniqueId);
}

/// <summary>The washing zone's record, by which the ranch knows washing is open (and activities dirty horses).</summary>
public sealed class WashingZoneData : ActivityAreaData
{
    protected override UnlockableSaveData CreateRecord() => new WashingStallSaveData(UniqueId);
}

/// <summary>The riding zone keeps a plain unlockable record.</summary>
public sealed class RidingZoneData : ActivityAreaData
{
}

/// <summary>The styling stand keeps a plain unlockable record.</summary>
public sealed class CustomizationZoneData : ActivityAreaData
{
}

/// <summary>A rented activity's area (race, rodeo, courses) keeps a plain unlockable record.</summary>
public sealed class RentalAreaData : ActivityAreaData
{
}

/// <summary>What the areas ask of their data.</summary>
internal static class ActivityAreaRecords
{
    /// <summary>The ranch the area belongs to.</summary>
    public static Ranch RanchOf(UnlockableData? data) => data?.Ranch ?? Ranch.ranch1;

    /// <summary>Turns a bought area's zone on with <paramref name="onComplete"/> as its one completion handler.</summary>
    public static void OpenZone(IZoneDetector? zone, Action<GameObject> onComplete)
    {
        if (zone == null) return;
        zone.OnDetectorCompleteEvent -= onComplete;
        zone.OnDetectorCompleteEvent += onComplete;
        zone.Activate();
    }

    /// <summary>Records the area bought: the ranch reads washing and meditation as open from it.</summary>
    public static void MarkBought(UnlockableData? data)
    {
        if (data == null) return;
        data.Bought = true;
        data.SaveUnlockableData();
    }
}
