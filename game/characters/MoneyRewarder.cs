using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Characters;

/*
 * A money pile (tip jar). Money added to it shows as 1..10 cash bundles scattered on the ground
 * (at most maxStacks at once, the oldest making room) and switches its pick-up zone on; whoever
 * completes the zone with a wallet takes all of it at once while the bundles fly to him. The pile's
 * amount lives in its ranch's tip-jar record, written on every change, so a restart shows the same
 * pile again. Paying out writes the wallet into the player record first, so the one file write
 * holds the money in exactly one place.
 */
public sealed class MoneyRewarder : Component
{
    public const int MostBundlesPerAdd = 10;
    public const int AmountForMostBundles = 2500;
    public const float RayHeight = 10f;
    public const float RayLength = 15f;
    public const float LandingLift = 0.1f;

    public int Money;
    /// <summary>Key of the pile within its ranch.</summary>
    public string Id = "";
    public Ranch Ranch = Ranch.ranch1;
    /// <summary>The pick-up zone, a child of the pile.</summary>
    public Detector? PlayerDetector;
    /// <summary>One cash bundle; the default bundle when not set.</summary>
    public MoneyRewarderCash? CashTemplate;
    /// <summary>Bundles on the ground, oldest first.</summary>
    public List<MoneyRewarderCash> CashStacks = new();
    public float SpawnRadius = 1f;
    public int MaxStacks = 50;

    private Action<GameObject>? _giveMoney;

    protected override void Awake()
    {
        _giveMoney = GiveMoney;
        PlayerDetector ??= GetComponentInChildren<Detector>(includeInactive: true);
        if (PlayerDetector == null) Log.Warning($"MoneyRewarder : {Id} has no pick-up zone; its money can not be collected.");
        PlayerDetector?.Deactivate();
        TryLoadData();
        if (Money > 0)
        {
            var loaded = Money;
            Money = 0;
            AddMoney(loaded);
        }
    }

    protected override void OnCloned(Component source)
    {
        // Bundles of the template's pile are not this pile's.
        CashStacks = new List<MoneyRewarderCash>();
    }

    /// <summary>Bundles shown for an amount: 1 for small amounts up to 10 from 2500 on, rounded to the nearest.</summary>
    public static int BundlesFor(int amount)
    {
        var t = MathX.InverseLerp(0f, AmountForMostBundles, amount);
        return (int)MathF.Round(MathX.Lerp(1f, MostBundlesPerAdd, t), MidpointRounding.AwayFromZero);
    }

    public void AddMoney(int amount, Vector3? cashOrigin = null)
    {
        if (amount < 0)
        {
            Log.Warning($"MoneyRewarder : {Id} refused to add {amount}.");
            return;
        }
        Money = (int)Math.Min((long)Money + amount, int.MaxValue);

        var room = Math.Max(1, MaxStacks);
        var n = Math.Min(BundlesFor(amount), room);
        var excess = CashStacks.Count + n - room;
        if (excess > 0)
        {
            for (var i = 0; i < excess; i++) ReturnToPool(CashStacks[i]);
            CashStacks.RemoveRange(0, excess);
        }

        var template = CashTemplate ?? MoneyTemplates.Bundle;
        var pilePosition = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            var yaw = MathX.FromEuler(0f, World.Random.Range(0f, 360f), 0f);
            var cash = ObjectPooler.Instantiate(template, pilePosition, yaw, Transform);
            CashStacks.Add(cash);
            cash.JumpToPosition(cashOrigin ?? pilePosition, LandingPoint(cash.Transform.Position));
        }

        SaveData();
        if (PlayerDetector != null)
        {
            PlayerDetector.OnDetectorCompleteEvent -= _giveMoney;
            PlayerDetector.OnDetectorCompleteEvent += _giveMoney;
            PlayerDetector.Activate();
        }
    }

    // A random spot around the bundle, dropped onto the ground below; on the pile's own height when no ground is found.
    private Vector3 LandingPoint(Vector3 around)
    {
        var offset = World.Random.InsideUnitCircle() * SpawnRadius;
        var top = new Vector3(around.X + offset.X, around.Y + RayHeight, around.Z + offset.Y);
        if (World.Physics.Raycast(top, -Vector3.UnitY, out var hit, RayLength, 1 << GameLayers.Environment, QueryTriggerInteraction.Ignore))
            return hit.Point + Vector3.UnitY * LandingLift;
        return new Vector3(top.X, around.Y + LandingLift, top.Z);
    }

    private void GiveMoney(GameObject collector)
    {
        var wallet = collector.GetComponentInChildren<Wallet>();
        if (wallet == null) return;
        wallet.GainMoney(Money);
        wallet.Save();

        // Each arrival pops; whichever bundle arrives last gives the final feedback.
        var flying = CashStacks.Count;
        Action onReach = () =>
        {
            if (--flying == 0) PlayFinalFeedback();
            else PlayPickUpFeedback();
        };
        foreach (var cash in CashStacks) cash.FlyToPlayer(collector.Transform, onReach);
        CashStacks.Clear();
        Money = 0;
        SaveData();

        if (TutorialManager.Active(TutorialFlags.ftue_barn)) TutorialManager.CompleteStep(TutorialStepIds.ActivityReward);
        if (PlayerDetector != null)
        {
            PlayerDetector.OnDetectorCompleteEvent -= _giveMoney;
            PlayerDetector.Deactivate();
        }
    }

    private static void PlayFinalFeedback()
    {
        AudioManager.Instance?.Play(SFX.MoneyGet);
        HapticsManager.Haptic(HapticTypes.Success);
    }

    private static void PlayPickUpFeedback()
    {
        AudioManager.Instance?.Play(SFX.Pop);
        HapticsManager.Haptic(HapticTypes.LightImpact);
    }

    /// <summary>
    /// Empties the pile without paying (its money is paid another way). With <paramref name="writeFile"/>
    /// false only the record changes, for a caller that pays the money in the same file write.
    /// </summary>
    public void Disappear(bool writeFile = true)
    {
        foreach (var cash in CashStacks) ReturnToPool(cash);
        CashStacks.Clear();
        Money = 0;
        WriteRecord();
        if (writeFile) SaveManager.SaveToDisk();
        if (PlayerDetector != null)
        {
            PlayerDetector.OnDetectorCompleteEvent -= _giveMoney;
            PlayerDetector.Deactivate();
        }
    }

    private static void ReturnToPool(MoneyRewarderCash cash)
    {
        if (cash == null || cash.IsDestroyed) return;
        cash.Transform.KillTweens();
        ObjectPooler.Destroy(cash.GameObject);
    }

    public void TryLoadData()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(Ranch);
        var record = ranchSave.GetTipJarSaveData(Id);
        if (record == null)
        {
            ranchSave.AddTipJarSaveData(new TipJarSaveData(Id) { Money = Money });
            SaveManager.SaveToDisk();
            return;
        }
        if (record.Money < 0)
        {
            Log.Warning($"MoneyRewarder : the save holds {record.Money} in pile {Id}; emptying it.");
            record.Money = 0;
        }
        Money = record.Money;
    }

    public void SaveData()
    {
        WriteRecord();
        SaveManager.SaveToDisk();
    }

    private void WriteRecord()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(Ranch);
        var record = ranchSave.GetTipJarSaveData(Id);
        if (record == null)
        {
            record = new TipJarSaveData(Id);
            ranchSave.AddTipJarSaveData(record);
        }
        record.Money = Money;
    }
}
