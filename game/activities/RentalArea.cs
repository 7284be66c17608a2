using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;


namespace Hoofhaven.Game.Activities;

/*
 * The ground of a rented activity (race, rodeo, obstacle course, archery), opened by horse boxes and
 * bought like every other area. Its renting desk and the activity's props are among the objects it
 * shows once bought, so clients only come to a bought area; while locked it shows its purchase zone
 * and price sign instead.
 */
public sealed class RentalArea : HorseUnlockable
{
    /// <summary>The activity the area's desk rents.</summary>
    public RentActivity? Activity;
    public ClientDesk? Desk;

    protected override void UnlockableStart() { }
    protected override void UnlockableAwake() { }
    protected override void OnUnlock(bool fromSave) { }
    protected override void OnBuy(bool fromSave) { }
    protected override void OnTransferStep() { }
}
