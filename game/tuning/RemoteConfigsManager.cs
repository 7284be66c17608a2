using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Tuning;

/*
 * The game's tuning values that the publisher may change remotely, each with its built-in default.
 * The values are per world (a new world starts from the defaults); readers use the static properties
 * at the moment they need a value. Each key has a range: below it a value would divide by zero, make a
 * cost, time or cap negative, or stall a worker; above it a reward, a level or a price would run past
 * what 32-bit money holds. Out of range is the default, except where the rule itself says how a value
 * is bounded. The keys are stored (remote-config.json, the preferences) and never change. The composition root hands the table to the world's RemoteConfigMaster.
 */
public sealed class RemoteConfigsManager
{
    public static RemoteConfigsManager Current => World.Current.State<RemoteConfigsManager>();

    // Key, range; seconds are capped at a day, counts of boxes and horses at what a ranch can hold,
    // factors at what keeps a fee and a level inside 32 bits.
    [RemoteConfig("RvHorseCd",    Min = 0, Max = 86_400)] private int _awesomeHorseCooldown = 180;
    [RemoteConfig("RideRvTimer",  Min = 1, Max = 3_600)] private int _horseRvRideTime = 300;
    [RemoteConfig("RvMoneyCd",    Min = 0, Max = 86_400)] private int _moneyCaseCooldown = 60;
    [RemoteConfig("MoneyRVAmt",   Min = 0, Max = 1_000_000)] private int _moneyCaseAmount = 3000;
    [RemoteConfig("InterEvery",   Min = 0, Max = 86_400)] private int _interEvery = 45;
    [RemoteConfig("ForcedInter",  Min = 0, Max = 86_400)] private int _forcedInterDelay = 600;
    [RemoteConfig("FirstInter",   Min = 0, Max = 100)] private int _firstInterHorse = 2;
    [RemoteConfig("WorkerUnlock", Min = 0, Max = 1_000)] private int _workerAreaUnlockAmt = 13;
    [RemoteConfig("HorseLvlInc",  Min = 0, Max = 50)] private int _horseLevelIncrement = 4;
    [RemoteConfig("RevenueBonus", Min = 0, Max = 10)] private float _revenueMultiplierIncrement = 0f;
    [RemoteConfig("WorkerPrices", Min = 0, Max = 100)] private int _workerPricesVariant = 0;
    [RemoteConfig("WorkerSpeed",  Min = 0, MinExclusive = true, Max = 20)] private float _workerSpeed = 1.25f;
    private int _levelSelectMode = 2;
    [RemoteConfig("Ranch2Unlock", Min = 1, Max = 100)] private int _ranch2Unlock = 10;
    [RemoteConfig("Ranch3Unlock", Min = 1, Max = 100)] private int _ranch3Unlock = 10;
    // The offline income divides by at least 1: a smaller divisor is read as 1.
    [RemoteConfig("IncomeScale",  Min = 1, ClampToMin = true, Max = 1_000_000)] private int _passiveIncomeAttenuator = 24;
    [RemoteConfig("IncomeMax",    Min = 0, Max = 10_000_000)] private int _passiveIncomeMax = 5000;
    private int _reviewTimer = 240;
    private bool _showHorsedex = true;
    [RemoteConfig("BreedTimeMul", Min = 0, Max = 100)] private float _breedTimerRanchModifier = 1f;
    private bool _remoteConfigsReady;

    public static int AwesomeHorseCooldown => Current._awesomeHorseCooldown;
    public static int HorseRvRideTime => Current._horseRvRideTime;
    public static int MoneyCaseCooldown => Current._moneyCaseCooldown;
    public static int MoneyCaseAmount => Current._moneyCaseAmount;
    public static int InterEvery => Current._interEvery;
    public static int ForcedInterDelay => Current._forcedInterDelay;
    public static int FirstInterHorse => Current._firstInterHorse;
    public static int WorkerAreaUnlockAmt => Current._workerAreaUnlockAmt;
    public static int HorseLevelIncrement => Current._horseLevelIncrement;
    public static float RevenueMultiplierIncrement => Current._revenueMultiplierIncrement;
    public static int WorkerPricesVariant => Current._workerPricesVariant;
    public static float WorkerSpeed => Current._workerSpeed;
    public static int LevelSelectMode => Current._levelSelectMode;
    public static int Ranch2Unlock => Current._ranch2Unlock;
    public static int Ranch3Unlock => Current._ranch3Unlock;
    public static int PassiveIncomeAttenuator => Current._passiveIncomeAttenuator;
    public static int PassiveIncomeMax => Current._passiveIncomeMax;
    public static int ReviewTimer => Current._reviewTimer;
    public static bool ShowHorsedex => Current._showHorsedex;
    public static float BreedTimerRanchModifier => Current._breedTimerRanchModifier;
    public static bool RemoteConfigsReady => Current._remoteConfigsReady;

    /// <summary>Registers this world's table with <paramref name="master"/>, ahead of its next Initialize.</summary>
    public static void AddTo(RemoteConfigMaster master) => master.AddHolder(Current);

    [OnRemoteConfigsUpdated]
    private void RemoteConfigsUpdated() => _remoteConfigsReady = true;

    /// <summary>Runs <paramref name="callback"/> once values have been received (at once if they have).</summary>
    public static void OnRemoteConfigsReady(Action callback)
    {
        var master = RemoteConfigMaster.Instance;
        if (master != null) master.WhenRemoteConfigFetched(callback);
        else Hoofhaven.Engine.Diagnostics.Log.Warning("[RemoteConfig] no RemoteConfigMaster in this world; the callback will not run.");
    }
}
