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
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private readonly RecordingAnalyticsSink _analytics = new();

    private void RemoteFile(string json) => File.WriteAllText(_t.PathOf(LocalRemoteConfigService.FileName), json);

    /// <summary>A master placed in the scene, started by the first frame like the game's.</summary>
    private RemoteConfigMaster StartMaster()
    {
        var master = new GameObject("remote").AddComponent<RemoteConfigMaster>();
        RemoteConfigsManager.AddTo(master);
        master.Analytics = _analytics;
        _t.World.Step(0.02f);
        return master;
    }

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
        RemoteFile("{\"IncomeScale\":\"12\",\"WorkerSpeed\":1.5,\"abTestingId\":\"t1\",\"abTestingVariantId\":\"B\"}");
        var master = StartMaster();
        Assert.Equal(12, RemoteConfigsManager.PassiveIncomeAttenuator);
        Assert.Equal(1.5f, RemoteConfigsManager.WorkerSpeed);
        Assert.True(master.IsRemoteConfigFetched && RemoteConfigsManager.RemoteConfigsReady);
        Assert.Contains("RemoteConfig:RemoteConfigs:IncomeScale:12", _analytics.DesignEvents);
        Assert.Contains("RemoteConfig:RemoteConfigs:IncomeMax:5000", _analytics.DesignEvents);
        Assert.Equal("RemoteConfig:ABTesting:t1:B", _analytics.DesignEvents[^1]);
        Assert.Equal("12", _t.Preferences.GetString("IncomeScale"));

        File.Delete(_t.PathOf(LocalRemoteConfigService.FileName));
        _t.Restart();
        Assert.Equal(24, RemoteConfigsManager.PassiveIncomeAttenuator);
        var again = StartMaster();
        Assert.Equal(12, RemoteConfigsManager.PassiveIncomeAttenuator);
        Assert.True(_t.Log.Contains("[RemoteConfig] Set last known value to IncomeScale at 12 "));
        Assert.False(again.IsRemoteConfigFetched);
    }

    [Fact]
    public void NumbersAreReadInTheInvariantCultureWhateverTheThreadCulture()
    {
        var before = CultureInfo.CurrentCulture;
        // A device language writing "1,5" (the build runs without culture data, so one is made by hand).
        var commaDecimal = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaDecimal.NumberFormat.NumberDecimalSeparator = ",";
        commaDecimal.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = commaDecimal;
        try
        {
            RemoteFile("{\"WorkerSpeed\":\"1.5\",\"RevenueBonus\":\"1,000.5\"}");
            var master = StartMaster();
            Assert.Equal(1.5f, RemoteConfigsManager.WorkerSpeed);
            Assert.Equal(1000.5f, RemoteConfigsManager.RevenueMultiplierIncrement);
            Assert.Equal("1.5", master.RemoteConfigs.Single(c => c.Key == "WorkerSpeed").Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    public static TheoryData<string, string> Rejected => new()
    {
        { "IncomeScale", "abc" },
        { "IncomeScale", "0" },
        { "IncomeScale", "-3" },
        { "IncomeScale", "12.5" },
        { "IncomeScale", "1,200" },
        { "IncomeMax", "-1" },
        { "Ranch2Unlock", "0" },
        { "WorkerSpeed", "0" },
        { "WorkerSpeed", "1,5x" },
        { "WorkerSpeed", "NaN" },
        { "WorkerSpeed", "Infinity" },
        { "RideRvTimer", "0" },
        { "BreedTimeMul", "-0.5" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void AValueThatIsNoNumberOrMakesNoSenseFallsBackToTheDefault(string key, string text)
    {
        // A good value first, so falling back to the default is told apart from keeping the last value.
        RemoteFile($"{{\"{key}\":\"7\"}}");
        var master = StartMaster();
        var config = master.RemoteConfigs.Single(c => c.Key == key);
        var defaultText = RemoteConfig.Format(config.DefaultValue);
        Assert.Equal("7", config.Value);

        RemoteFile($"{{\"{key}\":\"{text}\"}}");
        ((LocalRemoteConfigService)master.Service!).Fetch();
        Assert.Equal(defaultText, config.Value);
        Assert.Equal(config.DefaultValue, config.Field.GetValue(config.Holder));
        Assert.Single(_t.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[RemoteConfig] " + key + " : ", StringComparison.Ordinal));
        // The text is still remembered, so the next start reaches the same verdict.
        Assert.Equal(text, _t.Preferences.GetString(key));
    }

    [Theory]
    [InlineData("IncomeScale", "1", 1)]
    [InlineData("IncomeScale", "+30", 30)]
    [InlineData("IncomeMax", "0", 0)]
    public void EdgeValuesInsideTheRangeAreAccepted(string key, string text, int expected)
    {
        RemoteFile($"{{\"{key}\":\"{text}\"}}");
        var master = StartMaster();
        Assert.Equal(expected, master.RemoteConfigs.Single(c => c.Key == key).Field.GetValue(RemoteConfigsManager.Current));
        Assert.Equal(0, _t.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void ADamagedRemoteFileKeepsTheLastKnownValues()
    {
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
        var reported = _analytics.DesignEvents.Count;
        RemoteFile("{\"IncomeMax\":");
        service.Fetch();
        Assert.Equal(800, RemoteConfigsManager.PassiveIncomeMax);
        Assert.Equal(reported, _analytics.DesignEvents.Count);
    }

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

        master.WhenRemoteConfigFetched(() => calls += 10);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void DeletingTheRememberedValuesLogsEachRemovedKey()
    {
        RemoteFile("{\"IncomeScale\":\"12\"}");
        var master = StartMaster();
        var keys = master.RemoteConfigs.Select(c => c.Key).ToArray();
        master.DeleteRemoteConfigSaves();
        Assert.All(keys, k => Assert.False(_t.Preferences.HasKey(k)));
        Assert.True(_t.Log.Contains("[RemoteConfig] Removed the last known value of IncomeScale"));
        master.DeleteRemoteConfigSaves();
        Assert.Equal(keys.Length, _t.Log.Lines.Count(l => l.Message.StartsWith("[RemoteConfig] Removed", StringComparison.Ordinal)));
    }
}
