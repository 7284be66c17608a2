/*
 * Tests stats whose value and cost depend on a level through a formula, an ease or a curve, and
 * the button that buys levels. The tests set up an IncrementalStat, ask for results at given
 * levels and compare them with numbers worked out by hand. Levels are saved in the preferences
 * under "StatRamp_" plus the stat's key, unless the stat keeps its own. The constructor builds a
 * world over the same preferences object the tests inspect, and failures are read from the
 * captured log.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Stats;


namespace Hoofhaven.Tests.Toolkit;

public sealed class StatTests : IDisposable
{
    /// <summary>
    /// Kept here as well as given to the world, so tests can plant a saved level or see what a stat
    /// stored.
    /// </summary>
    private readonly IPreferences _prefs = new Preferences();
    private readonly World _world;
    private readonly CaptureLogSink _log = new();

    public StatTests()
    {
        _world = new World(new WorldOptions { Preferences = _prefs });
        Log.AddThreadSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    [Fact]
    public void TheDefaultsSquareTheLevelForTheValueAndCubeItForTheCost()
    {
        var stat = new IncrementalStat { PrefsKey = "defaults" };
        Assert.Equal(9f, stat.GetValueAtLevel(3));
        Assert.Equal(27f, stat.GetCostAtLevel(3));
        Assert.Equal(1f, stat.Value);
    }

    /// <summary>
    /// MaxLevel stays at its default. Level 100 already gives the maximum, and 250 gives no more.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(100, 50f)]
    [InlineData(250, 50f)]
    public void AnEasedStatRunsFromMinAtLevelOneToMaxAtTheLastLevel(int level, float expected)
    {
        var stat = new IncrementalStat { ValueProgressionType = ProgressionType.Ease, MinValue = 10, MaxValue = 50, ValueEase = Ease.OutQuad };
        Assert.Equal(expected, stat.GetValueAtLevel(level), 4);
    }

    [Fact]
    public void BetweenTheEndsTheEaseAndTheCurveShapeTheValue()
    {
        var eased = new IncrementalStat { ValueProgressionType = ProgressionType.Ease, MaxLevel = 11, MinValue = 0, MaxValue = 100, ValueEase = Ease.InQuad };
        // Level 6 of 11 is (6 - 1) / (11 - 1) = 0.5 of the way. InQuad squares that to 0.25, which
        // is 25 between 0 and 100.
        Assert.Equal(25f, eased.GetValueAtLevel(6), 3);

        var curve = new IncrementalStat
        {
            CostProgressionType = ProgressionType.Curve,
            MaxLevel = 5,
            MinCost = 100,
            MaxCost = 300,
            CostCurve = AnimationCurve.Linear(0, 0, 1, 1),
        };
        // Level 2 of 5 is at ratio 0.25, and the straight curve returns it unchanged: 100 + 0.25 *
        // 200 = 150.
        Assert.Equal(150f, curve.GetCostAtLevel(2), 3);
        // Without the lerp, the curve's own output is the cost, and MinCost and MaxCost play no
        // part.
        curve.LerpCostCurve = false;
        Assert.Equal(0.25f, curve.GetCostAtLevel(2), 3);
    }

    [Fact]
    public void AMaxLevelBelowTwoIsRaisedSoTheRatioNeverDividesByZero()
    {
        // The ratio divides by MaxLevel - 1, which would be zero for 1. Raised to 2, the first
        // level gives the minimum and the second the maximum.
        var stat = new IncrementalStat { MaxLevel = 1, ValueProgressionType = ProgressionType.Ease, MinValue = 3, MaxValue = 7 };
        Assert.Equal(2, stat.MaxLevel);
        Assert.Equal(3f, stat.GetValueAtLevel(1));
        Assert.Equal(7f, stat.GetValueAtLevel(2));
    }

    [Theory]
    // set to → stored, with a progression that has a last level (ease) or only formulas
    [InlineData(0, true, 1)]
    [InlineData(-4, true, 1)]
    [InlineData(7, true, 7)]
    [InlineData(30, true, 20)]
    [InlineData(30, false, 30)]
    public void SettingTheLevelKeepsItAtLeastOneAndWithinTheLastLevel(int setTo, bool eased, int stored)
    {
        var stat = new IncrementalStat { PrefsKey = "speed", MaxLevel = 20 };
        // Easing the cost alone is enough to cap the level at 20. With formulas for both, 30 is
        // stored as it is.
        if (eased) stat.CostProgressionType = ProgressionType.Ease;
        var heard = new List<int>();
        stat.OnLevelUpdated += heard.Add;
        stat.Level = setTo;
        Assert.Equal(stored, stat.Level);
        Assert.Equal(stored, _prefs.GetInt("StatRamp_speed"));
        // Listeners hear the stored level, not the one asked for, and hear it once.
        Assert.Equal(new[] { stored }, heard);
    }

    [Fact]
    public void AStatKeptOutOfThePreferencesUsesItsOwnLevel()
    {
        var stat = new IncrementalStat { PrefsKey = "local", SaveLevelInPrefs = false };
        stat.Level = 4;
        Assert.Equal(4, stat.UnsavedLevel);
        // The default value formula squares the unsaved level: 4 * 4 = 16.
        Assert.Equal(16f, stat.Value);
        Assert.False(_prefs.HasKey("StatRamp_local"));
    }

    [Fact]
    public void FormulasMayUseOtherStatsByNameAtTheirCurrentLevel()
    {
        var multiplier = new IncrementalStat { Name = "Multiplier", PrefsKey = "mult", ValueFormula = "Level + 1" };
        var revenue = new IncrementalStat { ValueFormula = "Level * Multiplier", StatsUsedInFormulas = new[] { multiplier } };
        // The multiplier is at level 1, so it gives 1 + 1 = 2, and revenue at level 5 gives 5 * 2
        // = 10. At multiplier level 3 that becomes 5 * 4 = 20: the asked level applies to the
        // outer stat, while the used one keeps its own.
        Assert.Equal(2f, multiplier.Value);
        Assert.Equal(10f, revenue.GetValueAtLevel(5));
        multiplier.Level = 3;
        Assert.Equal(20f, revenue.GetValueAtLevel(5));

        // The variable's case doesn't matter, and powers come before products and the subtraction:
        // 10 * 4 - 8 = 32.
        var lower = new IncrementalStat { ValueFormula = "10 * level ^ 2 - 2 ^ 3" };
        Assert.Equal(32f, lower.GetValueAtLevel(2));
    }

    [Fact]
    public void AFormulaAskedAgainCostsNothingAndFollowsANewText()
    {
        var multiplier = new IncrementalStat { Name = "Multiplier", PrefsKey = "mult", ValueFormula = "Level + 1" };
        var revenue = new IncrementalStat { ValueFormula = "Level * Multiplier", StatsUsedInFormulas = new[] { multiplier } };
        // This first call does the one-time work for the formula, so the loop below measures
        // repeated calls alone.
        Assert.Equal(10f, revenue.GetValueAtLevel(5));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) revenue.GetValueAtLevel(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        revenue.ValueFormula = "Level * Multiplier + 1";
        Assert.Equal(11f, revenue.GetValueAtLevel(5));
        // The same text at another level: 7 * 2 + 1 = 15, so no result is reused across levels.
        Assert.Equal(15f, revenue.GetValueAtLevel(7));
    }

    /// <summary>
    /// The first formula is broken syntax, the second names a stat that was not supplied. Both give
    /// zero and log an error instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Level *")]
    [InlineData("Level * Unknown")]
    public void AFormulaThatFailsGivesZero(string formula)
    {
        var stat = new IncrementalStat { ValueFormula = formula };
        Assert.Equal(0f, stat.GetValueAtLevel(3));
        Assert.True(_log.Count(LogLevel.Error) > 0);
    }

    [Fact]
    public void StatsUsingEachOtherInACircleGiveZeroWithOneLogLine()
    {
        var a = new IncrementalStat { Name = "A", PrefsKey = "a", ValueFormula = "B + 1" };
        var b = new IncrementalStat { Name = "B", PrefsKey = "b", ValueFormula = "A + 1", StatsUsedInFormulas = new[] { a } };
        // The circle can be closed only after both stats exist. Evaluation must stop by itself
        // when it comes back to a stat already being worked out.
        a.StatsUsedInFormulas = new[] { b };
        // Zero stands in for the repeated reference, not for the whole result: the "+ 1" terms
        // still count. The second call must add no further log line.
        Assert.True(a.GetValueAtLevel(1) > 0f);
        a.GetValueAtLevel(1);
        Assert.Single(_log.Lines, l => l.Message.Contains("in a circle"));
    }

    [Fact]
    public void ClampsBoundFormulaValuesAndLevelsWhenAsked()
    {
        var stat = new IncrementalStat { ValueFormula = "Level * 10", ClampMinMaxValue = true, MinValue = 20, MaxValue = 60, MaxLevel = 5, ClampMaxLevelForFormulas = true };
        // Level 1 gives 10, raised to 20. Level 9 is cut to 5 and gives 50. With MaxLevel at 100
        // the level passes, and 90 is cut to 60.
        Assert.Equal(20f, stat.GetValueAtLevel(1));
        Assert.Equal(50f, stat.GetValueAtLevel(5));
        Assert.Equal(50f, stat.GetValueAtLevel(9));
        stat.MaxLevel = 100;
        Assert.Equal(60f, stat.GetValueAtLevel(9));
    }

    [Fact]
    public void AnUnknownProgressionIsReportedAndGivesZero()
    {
        var stat = new IncrementalStat { ValueProgressionType = (ProgressionType)7 };
        Assert.Equal(0f, stat.GetValueAtLevel(2));
        Assert.True(_log.Contains("7 not handled"));
    }

    [Fact]
    public void TheContentRefreshClampsASavedLevelAndFillsThePreviews()
    {
        // Saved before the stat exists, like a level left from a time with more levels. It stays
        // at 40 until RefreshContent brings it down to 10.
        _prefs.SetInt("StatRamp_food", 40);
        var stat = new IncrementalStat { PrefsKey = "food", ValueProgressionType = ProgressionType.Ease, MaxLevel = 10, MaxValue = 10 };
        stat.RefreshContent();
        Assert.Equal(10, stat.Level);
        Assert.Equal(10, stat.ValueByLevel.Length);
        Assert.Equal((1, 0d), (stat.ValueByLevel[0].Level, stat.ValueByLevel[0].Value));
        // Index 9 is level 10, since the previews start at level 1; the default cost formula gives
        // 10 cubed.
        Assert.Equal(1000d, stat.CostByLevel[9].Value);
        Assert.Equal(10, stat.CostCurvePreview.Length);
    }

    [Fact]
    public void TheUpgradeButtonSpendsTheCostLevelsUpAndSwitchesOnlyWhenBuyabilityChanges()
    {
        var stat = new IncrementalStat { PrefsKey = "button", CostFormula = "Level * 100" };
        var go = new GameObject("button");
        // Kept inactive while it is wired up, so the upgrade component starts with its stat, texts
        // and money already set.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var upgrade = go.AddComponent<IncrementalStatButton>();
        upgrade.Stat = stat;
        upgrade.CostText = new GameObject("cost").AddComponent<Text>();
        upgrade.LevelIndexText = new GameObject("level").AddComponent<Text>();
        var glow = new GameObject("glow");
        upgrade.ActiveWhenEnabled = new[] { glow };
        upgrade.Money = 350;
        var spent = new List<float>();
        upgrade.OnUpgrade += spent.Add;
        go.SetActive(true);

        Assert.True(button.Interactable);
        Assert.Equal("100", upgrade.CostText.Value);
        // Money goes from 350 to 250 for 100, then to 50 for 200. Level 3 costs 300, so the button
        // turns off and the third click changes nothing.
        upgrade.Click();
        Assert.Equal(new[] { 100f }, spent);
        Assert.Equal(2, stat.Level);
        Assert.Equal("200", upgrade.CostText.Value);
        Assert.Equal("2", upgrade.LevelIndexText.Value);
        Assert.True(button.Interactable);

        upgrade.Click();
        Assert.Equal(3, stat.Level);
        Assert.False(button.Interactable);
        Assert.False(glow.ActiveSelf);
        upgrade.Click();
        Assert.Equal(3, stat.Level);

        // Refresh brings in a new amount of money; 1000 covers the 300, so button and glow come
        // back without a change of level.
        upgrade.Refresh(1000);
        Assert.True(button.Interactable);
        Assert.True(glow.ActiveSelf);
    }
}
