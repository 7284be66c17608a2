/*
 * Checks how tuning values reach the static RemoteConfigsManager: built-in defaults first, then
 * texts remembered in the preferences, then values fetched from a JSON file in the data folder.
 * Tests that want values at start write the file with RemoteFile before StartMaster, because the
 * master restores and fetches on its first frame; later file changes need a Fetch on its service.
 * Results are read back through the static values, the master's RemoteConfigs entries, the
 * recorded analytics events and the captured log. SaveTestWorld supplies folder, preferences and
 * log, and its Restart opens a second session that still has the remembered texts.
 */
using System.Globalization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Tests.Toolkit;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so folder, preferences and log do not carry over. The
    /// tuning values are static and outlive the instance; a new world puts their defaults back,
    /// which the restart test checks between its two starts.
    /// </summary>
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Shared by the masters of one test, also across a restart. Events stay in the order sent, so
    /// a test can ask for the last one.
    /// </summary>
    private readonly RecordingAnalyticsSink _analytics = new();

    /// <summary>
    /// Replaces the whole file, so a key left out of the new text is gone from the next fetch. The
    /// text is written unchecked, which lets tests store damaged JSON.
    /// </summary>
    private void RemoteFile(string json) => File.WriteAllText(_t.PathOf(LocalRemoteConfigService.FileName), json);

    /// <summary>A master placed in the scene, started by the first frame like the game's.</summary>
    private RemoteConfigMaster StartMaster()
    {
        // Registration and the sink must be in place before Step, because that frame restores,
        // fetches and reports. A sink set afterwards would miss the events of the first fetch.
        var master = new GameObject("remote").AddComponent<RemoteConfigMaster>();
        RemoteConfigsManager.AddTo(master);
        master.Analytics = _analytics;
        _t.World.Step(0.02f);
        return master;
    }

    /// <summary>
    /// What is absent here is the remote file. A start without it leaves the defaults in force,
    /// sends no event and does not count as fetched.
    /// </summary>
    [Fact]
    public void WithoutAServiceTheDefaultsStayAndNothingIsFetched()
    {
        var master = StartMaster();
        Assert.Equal((24, 5000, 1.25f, 10, 10), (RemoteConfigsManager.PassiveIncomeAttenuator, RemoteConfigsManager.PassiveIncomeMax,
            RemoteConfigsManager.WorkerSpeed, RemoteConfigsManager.Ranch2Unlock, RemoteConfigsManager.Ranch3Unlock));
        Assert.Equal((180, 300, 60, 3000, 45, 600, 2, 13, 4, 0f, 0, 2, 240, true, 1f),
            (RemoteConfigsManager.AwesomeHorseCooldown, RemoteConfigsManager.HorseRvRideTime, RemoteConfigsManager.MoneyCaseCooldown,
             RemoteConfigsManager.MoneyCaseAmount, RemoteConfigsManager.InterEvery, RemoteConfigsManager.ForcedInterDelay,
             RemoteConfigsManager.FirstInterHorse, RemoteConfigsManager.WorkerAreaUnlockAmt, RemoteConfigsManager.HorseLevelIncrement,
             RemoteConfigsManager.RevenueMultiplierIncrement, RemoteConfigsManager.WorkerPricesVariant, RemoteConfigsManager.LevelSelectMode,
             RemoteConfigsManager.ReviewTimer, RemoteConfigsManager.ShowHorsedex, RemoteConfigsManager.BreedTimerRanchModifier));
        Assert.False(master.IsRemoteConfigFetched);
        Assert.False(RemoteConfigsManager.RemoteConfigsReady);
        Assert.Empty(_analytics.DesignEvents);
    }

    [Fact]
    public void RegistrationListsTheRemoteValuesWithTheirKindAndText()
    {
        var master = StartMaster();
        // The defaults test reads twenty values but 17 are listed, so at least three have no
        // remote entry. Adding or removing a remote value means changing this count, and the first
        // and last keys below if it sits at an end.
        Assert.Equal(17, master.RemoteConfigs.Count);
        Assert.Equal("RvHorseCd", master.RemoteConfigs[0].Key);
        Assert.Equal("BreedTimeMul", master.RemoteConfigs[^1].Key);
        var speed = master.RemoteConfigs.Single(c => c.Key == "WorkerSpeed");
        Assert.Equal(("Float", "1.25"), (speed.Type, speed.Value));
        Assert.DoesNotContain(master.RemoteConfigs, c => c.Key.Length == 0);
    }

    [Fact]
    public void RemoteValuesApplyAreReportedAndComeBackAfterARestartWithoutNetwork()
    {
        // IncomeScale is a quoted text and WorkerSpeed a bare JSON number; both forms must be
        // accepted.
        RemoteFile("{\"IncomeScale\":\"12\",\"WorkerSpeed\":1.5,\"abTestingId\":\"t1\",\"abTestingVariantId\":\"B\"}");
        var master = StartMaster();
        Assert.Equal(12, RemoteConfigsManager.PassiveIncomeAttenuator);
        Assert.Equal(1.5f, RemoteConfigsManager.WorkerSpeed);
        Assert.True(master.IsRemoteConfigFetched && RemoteConfigsManager.RemoteConfigsReady);
        Assert.Contains("RemoteConfig:RemoteConfigs:IncomeScale:12", _analytics.DesignEvents);
        // IncomeMax is not in the file, yet it is reported with its default: the report covers
        // registered values, not just the fetched ones.
        Assert.Contains("RemoteConfig:RemoteConfigs:IncomeMax:5000", _analytics.DesignEvents);
        // The test and variant ids come from the same file and are joined into one event, which
        // must follow the value events.
        Assert.Equal("RemoteConfig:ABTesting:t1:B", _analytics.DesignEvents[^1]);
        // The preferences hold the value as text under the bare key. This is what the second
        // session restores from.
        Assert.Equal("12", _t.Preferences.GetString("IncomeScale"));

        // With the file gone, the second session can get 12 from nowhere but the preferences.
        File.Delete(_t.PathOf(LocalRemoteConfigService.FileName));
        _t.Restart();
        // The new world has reset the static value, and no master has started yet. Without this
        // check, a 12 left over from the first session would make the next assertion pass for the
        // wrong reason.
        Assert.Equal(24, RemoteConfigsManager.PassiveIncomeAttenuator);
        var again = StartMaster();
        Assert.Equal(12, RemoteConfigsManager.PassiveIncomeAttenuator);
        Assert.True(_t.Log.Contains("[RemoteConfig] Set last known value to IncomeScale at 12 "));
        // Restoring remembered values is not a fetch, so code waiting for fetched values still
        // waits.
        Assert.False(again.IsRemoteConfigFetched);
    }

    [Fact]
    public void NumbersAreReadInTheInvariantCultureWhateverTheThreadCulture()
    {
        // The culture is a setting of the running thread, so it is put back in the finally block
        // even when an assertion throws. Otherwise later tests on this thread could read and write
        // numbers with a comma.
        var before = CultureInfo.CurrentCulture;
        // A device language writing "1,5" (the build runs without culture data, so one is made by hand).
        var commaDecimal = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The shared invariant culture is read-only, but its clone can be changed. With the two
        // separators swapped, a parser using the thread culture would take "1.5" as 15 and "0,5"
        // as 0.5, so either mistake shows.
        commaDecimal.NumberFormat.NumberDecimalSeparator = ",";
        commaDecimal.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = commaDecimal;
        try
        {
            RemoteFile("{\"WorkerSpeed\":\"1.5\",\"RevenueBonus\":\"0,5\"}");
            var master = StartMaster();
            Assert.Equal(1.5f, RemoteConfigsManager.WorkerSpeed);
            // The device's decimal comma is not the game's: refused, not read as 5.
            Assert.Equal(0f, RemoteConfigsManager.RevenueMultiplierIncrement);
            // Writing must ignore the thread culture as well: a formatter using it would give
            // "1,5" here.
            Assert.Equal("1.5", master.RemoteConfigs.Single(c => c.Key == "WorkerSpeed").Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // Key, the value as written in remote-config.json, the value read, and whether it is warned about.
    public static TheoryData<string, string, string, bool> Tuning => new()
    {
        { "IncomeScale", "\"12\"", "12", false },
        { "IncomeScale", "12", "12", false },
        { "IncomeScale", "\"+30\"", "30", false },
        { "IncomeScale", "\" 7 \"", "7", false },
        { "IncomeScale", "\"1\"", "1", false },
        { "IncomeScale", "\"0\"", "1", true },           // the divisor is at least 1: clamped, as the rule says
        { "IncomeScale", "\"-3\"", "1", true },
        { "IncomeScale", "\"1000000\"", "1000000", false },
        { "IncomeScale", "\"1000001\"", "24", true },     // above the range: the default
        { "IncomeScale", "\"99999999999\"", "24", true }, // no 32-bit number
        { "IncomeScale", "\"12.5\"", "24", true },
        { "IncomeScale", "12.0", "24", true },
        { "IncomeScale", "\"1,200\"", "24", true },       // no thousands separator
        { "IncomeScale", "\"abc\"", "24", true },
        { "IncomeScale", "\"\"", "24", true },
        { "IncomeScale", "true", "24", true },
        { "IncomeMax", "\"0\"", "0", false },
        { "IncomeMax", "\"-1\"", "5000", true },
        { "IncomeMax", "\"2147483647\"", "5000", true },
        { "RevenueBonus", "\"0.5\"", "0.5", false },
        { "RevenueBonus", "\"0,5\"", "0", true },         // a decimal comma, not 5
        { "RevenueBonus", "\"1,25\"", "0", true },        // not 125
        { "RevenueBonus", "\"1,000.5\"", "0", true },
        { "RevenueBonus", "\"1e1\"", "10", false },
        { "RevenueBonus", "\"10.5\"", "0", true },
        { "RevenueBonus", "2147483647", "0", true },
        { "WorkerSpeed", "1.5", "1.5", false },
        { "WorkerSpeed", "\"0\"", "1.25", true },
        { "WorkerSpeed", "\"1,5x\"", "1.25", true },
        { "WorkerSpeed", "\"NaN\"", "1.25", true },
        { "WorkerSpeed", "\"Infinity\"", "1.25", true },
        { "WorkerSpeed", "\"1e39\"", "1.25", true },
        { "HorseLvlInc", "\"50\"", "50", false },
        { "HorseLvlInc", "\"2147483647\"", "4", true },
        { "MoneyRVAmt", "\"2147483647\"", "3000", true },
        { "Ranch2Unlock", "\"0\"", "10", true },
        { "RideRvTimer", "\"0\"", "300", true },
        { "BreedTimeMul", "\"-0.5\"", "1", true },
        { "RvHorseCd", "\"86401\"", "180", true },
    };

    /// <summary>
    /// The json argument is raw JSON placed after the key, so its quotes matter: "\"12\"" builds
    /// {"IncomeScale":"12","ForcedInter":"500"}, while "12" leaves the number bare. A refused text
    /// leaves the default, as "abc" leaves 24; IncomeScale also raises values below 1 to 1, so "0"
    /// reads as 1 with a warning. The rows on either side of a limit, such as 1000000 and 1000001,
    /// pin the accepted range.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tuning))]
    public void EachTuningTextIsReadAsItsValueOrFallsBackWithOneWarning(string key, string json, string read, bool warned)
    {
        // Another key beside it: one bad value never costs the others.
        RemoteFile($"{{\"{key}\":{json},\"ForcedInter\":\"500\"}}");
        var master = StartMaster();
        var config = master.RemoteConfigs.Single(c => c.Key == key);
        Assert.Equal(read, config.Value);
        // The entry's text and the field the game reads are separate, so both are compared. Format
        // turns the field's value into the same text form as the table.
        Assert.Equal(read, RemoteConfig.Format(config.Field.GetValue(config.Holder)));
        Assert.Equal(500, RemoteConfigsManager.ForcedInterDelay);
        Assert.Equal(warned ? 1 : 0, Warnings(key));

        // The next start restores the remembered text and fetches it again: the same value, still one warning.
        _t.Restart();
        // The log sink survives the restart. Without clearing it, the warning from the first start
        // would be counted again below.
        _t.Log.Lines.Clear();
        master = StartMaster();
        Assert.Equal(read, master.RemoteConfigs.Single(c => c.Key == key).Value);
        Assert.Equal(warned ? 1 : 0, Warnings(key));
    }

    /// <summary>
    /// The " : " after the key keeps a key from matching a longer one that begins with it, and
    /// leaves out messages that name the key later in the text.
    /// </summary>
    private int Warnings(string key) =>
        _t.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("[RemoteConfig] " + key + " : ", StringComparison.Ordinal));

    [Fact]
    public void ALoneSurrogateCostsOnlyItsOwnValueInTheRemoteFileAndInThePreferences()
    {
        // The escape is valid JSON, but no text: the key keeps the value in force, the rest load.
        RemoteFile("{\"IncomeScale\":\"\\ud800\",\"\\udc00\":1,\"IncomeMax\":\"700\"}");
        File.WriteAllText(_t.PathOf("prefs.json"), "{\"music\":\"\\ud800\",\"IncomeMax\":\"800\",\"vibration\":1}");
        // A separate store read from prefs.json, not the one the world uses. Its IncomeMax of 800
        // therefore has no part in the 700 expected from the master below.
        var prefs = new Hoofhaven.Engine.Storage.Preferences(_t.PathOf("prefs.json"));
        Assert.False(prefs.HasKey("music"));
        // An entry that can't be read counts as absent: HasKey is false and GetString gives an
        // empty text, while its neighbours keep their values.
        Assert.Equal(("", "800", 1), (prefs.GetString("music"), prefs.GetString("IncomeMax"), prefs.GetInt("vibration")));
        Assert.Single(_t.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Preferences : ", StringComparison.Ordinal));

        var master = StartMaster();
        Assert.True(master.IsRemoteConfigFetched);
        Assert.Equal((24, 700), (RemoteConfigsManager.PassiveIncomeAttenuator, RemoteConfigsManager.PassiveIncomeMax));
        // Two bad entries, two warnings: the value of IncomeScale and the key that is no text. The
        // fetch as a whole still succeeds.
        Assert.Equal(2, _t.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("[RemoteConfig] ", StringComparison.Ordinal)));
        Assert.Equal(0, _t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ADamagedRemoteFileKeepsTheLastKnownValues()
    {
        // Stored before the master starts, as if an earlier session had remembered it. The damaged
        // file must not push it back to the default of 5000.
        _t.Preferences.SetString("IncomeMax", "900");
        RemoteFile("{\"IncomeMax\":");
        var master = StartMaster();
        Assert.Equal(900, RemoteConfigsManager.PassiveIncomeMax);
        Assert.False(master.IsRemoteConfigFetched);
        Assert.True(_t.Log.Contains("is unreadable"));

        // Good values, then a damaged file on a later fetch: nothing is applied again or reported.
        RemoteFile("{\"IncomeMax\":\"800\"}");
        var service = (LocalRemoteConfigService)master.Service!;
        service.Fetch();
        // Taken after the good fetch, so the comparison below covers just the events the damaged
        // one might add.
        var reported = _analytics.DesignEvents.Count;
        RemoteFile("{\"IncomeMax\":");
        service.Fetch();
        Assert.Equal(800, RemoteConfigsManager.PassiveIncomeMax);
        Assert.Equal(reported, _analytics.DesignEvents.Count);
    }

    /// <summary>
    /// A callback registered before values arrive is held until a fetch succeeds, then dropped. Two
    /// fetches therefore leave the count at 1.
    /// </summary>
    [Fact]
    public void FetchedCallbacksRunOnceAfterTheUpdateOrAtOnceWhenValuesAreThere()
    {
        var master = StartMaster();
        var calls = 0;
        RemoteConfigsManager.OnRemoteConfigsReady(() => calls++);
        Assert.Equal(0, calls);

        var service = (LocalRemoteConfigService)master.Service!;
        RemoteFile("{\"InterEvery\":\"30\"}");
        service.Fetch();
        service.Fetch();
        Assert.Equal(1, calls);
        Assert.Equal(30, RemoteConfigsManager.InterEvery);

        // Adding 10 instead of 1 tells this callback from the first: 11 means it ran at once and
        // the earlier one did not run again.
        master.WhenRemoteConfigFetched(() => calls += 10);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void DeletingTheRememberedValuesLogsEachRemovedKey()
    {
        RemoteFile("{\"IncomeScale\":\"12\"}");
        var master = StartMaster();
        // The file names one key, but the keys of the registered entries are all taken, because
        // the delete goes through the registrations and not the file.
        var keys = master.RemoteConfigs.Select(c => c.Key).ToArray();
        master.DeleteRemoteConfigSaves();
        Assert.All(keys, k => Assert.False(_t.Preferences.HasKey(k)));
        Assert.True(_t.Log.Contains("[RemoteConfig] Removed the last known value of IncomeScale"));
        // The second delete finds nothing stored and must add no line. The total therefore stays
        // at one line per key, which also shows that the fetch had remembered values the file did
        // not name.
        master.DeleteRemoteConfigSaves();
        Assert.Equal(keys.Length, _t.Log.Lines.Count(l => l.Message.StartsWith("[RemoteConfig] Removed", StringComparison.Ordinal)));
    }
}
