using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Characters;

/// <summary>
/// The player's money, a child of the player. Its amount starts from the player record; whoever
/// changes it calls <see cref="Save"/> and writes the save file when it wants.
/// </summary>
public sealed class Wallet : Component, IWallet
{
    public const float NoteJumpHeight = 1f;
    public const float NoteFlightSeconds = 0.3f;

    /// <summary>The note that flies on a payment; the default note when not set.</summary>
    public GameObject? MoneyTemplate;
    public ParticleEffect? MoneyTransferParticles;

    public int Money { get; set; }

    protected override void Awake()
    {
        Money = SaveManager.SaveData.PlayerSave.Money;
        if (Money < 0)
        {
            Log.Warning($"Wallet : the save holds {Money} money; starting from 0.");
            Money = 0;
        }
    }

    /// <summary>Takes the price when there is enough; otherwise changes nothing.</summary>
    public bool TryBuy(int price)
    {
        if (price < 0)
        {
            Log.Warning($"Wallet : refused a price of {price}.");
            return false;
        }
        if (Money < price) return false;
        Money -= price;
        return true;
    }

    public void GainMoney(int amount)
    {
        if (amount < 0)
        {
            Log.Warning($"Wallet : refused to gain {amount}.");
            return;
        }
        // A huge pile must not wrap the amount around to a debt.
        Money = (int)Math.Min((long)Money + amount, int.MaxValue);
        HapticsManager.Haptic(HapticTypes.Success);
    }

    /// <summary>Writes the amount into the player record (memory only).</summary>
    public void Save() => SaveManager.SaveData.PlayerSave.Money = Money;

    /// <summary>One note jumps from the wallet to <paramref name="to"/>; the handle completes when it lands.</summary>
    public IYieldInstruction AnimateMoneyTransfer(Vector3 to)
    {
        MoneyTransferParticles?.Play();
        HapticsManager.Haptic(HapticTypes.Selection);
        var note = ObjectPooler.Instantiate(MoneyTemplate ?? MoneyTemplates.Note, Transform.Position, Quaternion.Identity, null);
        var tween = note.Transform.TweenJump(to, NoteJumpHeight, 1, NoteFlightSeconds)
            .OnComplete(() => ObjectPooler.Destroy(note));
        return tween.WaitForCompletion();
    }
}
