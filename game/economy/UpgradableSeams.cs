using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Economy;

// What upgradable zones and renting desks need from the interaction zones and the wallet, which are
// written elsewhere. The member names are those of the detector and the wallet, so both fit as they are.

/// <summary>A trigger zone that reports a completed stay and an exit with the object concerned.</summary>
public interface IZoneTrigger
{
    GameObject GameObject { get; }
    /// <summary>Switches the zone on with a fresh timer.</summary>
    void Activate();
    void Deactivate();
    event Action<GameObject>? OnDetectorCompleteEvent;
    event Action<GameObject>? OnDetectorExitEvent;
}

/// <summary>The player's wallet as a payer: its amount and the flight of one note towards a purchase.</summary>
public interface IPayingWallet : IWallet
{
    int Money { get; }
    /// <summary>One note flies from the wallet to <paramref name="to"/>; the handle completes when it lands.</summary>
    IYieldInstruction AnimateMoneyTransfer(Vector3 to);
}
