/*
 * Checks IncrementalStat, which turns a level into a value and a cost by formula, ease or curve,
 * and IncrementalStatButton, which spends money to raise that level. A stat is never handed its
 * preferences: it reaches those of the world built in the constructor and keeps its level there
 * under "StatRamp_" plus prefsKey. Each test has its own world, preferences and log sink, so
 * levels start at 1 and logged errors can be counted. Expected numbers follow from the formula or
 * from the ratio (level - 1) / (maxLevel - 1).
 */
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using QuillonTools.StatRamp;

namespace Hoofhaven.Tests.Toolkit;

public sealed class StatTests : IDisposable
{
    /// <summary>
    /// Held in a field so that tests can seed a saved level or read back what a stat stored,
    /// without going through the stat.
    /// </summary>
    private readonly IPreferences _prefs = new Preferences();
    private readonly World _world;
    private readonly CaptureLogSink _log = new();

    public StatTests()
    {
        _world = new World(new WorldOptions { Preferences = _prefs });
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // The sink goes first, so lines logged while the world is torn down are not captured.
        Log.RemoveSink(_log);
        _world.Dispose();
    }

    [Fact]
    public void The_defaults_square_the_level_for_the_value_and_cube_it_for_the_cost()
    {
        var stat = new IncrementalStat { prefsKey = "defaults" };
        Assert.Equal(9f, stat.GetValueAtLevel(3));
        Assert.Equal(27f, stat.GetCostAtLevel(3));
        Assert.Equal(1f, stat.Value);
    }

    /// <summary>
    /// The stat keeps its default maxLevel, which the 100 row relies on as the last level. Level
    /// 250 lies past it and stays at the maximum instead of running on.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(100, 50f)]
    [InlineData(250, 50f)]
    public void An_eased_stat_runs_from_min_at_level_one_to_max_at_the_last_level(int level, float expected)
    {
        var stat = new IncrementalStat { valueProgressionType = ProgressionType.Ease, minValue = 10, maxValue = 50, valueEase = Ease.OutQuad };
        Assert.Equal(expected, stat.GetValueAtLevel(level), 4);
    }

    [Fact]
    public void Between_the_ends_the_ease_and_the_curve_shape_the_value()
    {
        // Level 6 of 11 gives a ratio of 5 / 10 = 0.5; InQuad squares it to 0.25, and 0.25 of the
        // range 0 to 100 is 25.
        var eased = new IncrementalStat { valueProgressionType = ProgressionType.Ease, maxLevel = 11, minValue = 0, maxValue = 100, valueEase = Ease.InQuad };
        Assert.Equal(25f, eased.GetValueAtLevel(6), 3);

        var curve = new IncrementalStat
        {
            costProgressionType = ProgressionType.Curve,
            maxLevel = 5,
            minCost = 100,
            maxCost = 300,
            costCurve = AnimationCurve.Linear(0, 0, 1, 1),
        };
        // Level 2 of 5 gives a ratio of 0.25, which the linear curve leaves alone, so the cost is
        // 100 + 0.25 * 200 = 150. With lerpCostCurve off, the curve's own 0.25 is the cost, and
        // minCost and maxCost play no part.
        Assert.Equal(150f, curve.GetCostAtLevel(2), 3);
        curve.lerpCostCurve = false;
        Assert.Equal(0.25f, curve.GetCostAtLevel(2), 3);
    }

    [Fact]
    public void A_max_level_below_two_is_raised_so_the_ratio_never_divides_by_zero()
    {
        var stat = new IncrementalStat { maxLevel = 1, valueProgressionType = ProgressionType.Ease, minValue = 3, maxValue = 7 };
        // With maxLevel left at 1 the ratio at level 1 would be 0 / 0. Raised to 2, level 1 gives
        // 0 / 1 and level 2 gives 1 / 1, exactly the two ends.
        Assert.Equal(2, stat.maxLevel);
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
    public void Setting_the_level_keeps_it_at_least_one_and_within_the_last_level(int setTo, bool eased, int stored)
    {
        var stat = new IncrementalStat { prefsKey = "speed", maxLevel = 20 };
        // Only the cost is eased while the value stays a formula, so one progression with a last
        // level is enough to cap Level. With formulas alone, 30 is stored despite a maxLevel of
        // 20.
        if (eased) stat.costProgressionType = ProgressionType.Ease;
        var heard = new List<int>();
        stat.OnLevelUpdated += heard.Add;
        stat.Level = setTo;
        Assert.Equal(stored, stat.Level);
        Assert.Equal(stored, _prefs.GetInt("StatRamp_speed"));
        // Listeners hear the stored level, not the requested one: setting 30 on the eased stat
        // announces 20, once.
        Assert.Equal(new[] { stored }, heard);
    }

    [Fact]
    public void A_stat_kept_out_of_the_preferences_uses_its_own_level()
    {
        var stat = new IncrementalStat { prefsKey = "local", saveLevelInPrefs = false };
        stat.Level = 4;
        Assert.Equal(4, stat.level);
        Assert.Equal(16f, stat.Value);
        Assert.False(_prefs.HasKey("StatRamp_local"));
    }

    [Fact]
    public void Formulas_may_use_other_stats_by_name_at_their_current_level()
    {
        var multiplier = new IncrementalStat { name = "Multiplier", prefsKey = "mult", valueFormula = "Level + 1" };
        var revenue = new IncrementalStat { valueFormula = "Level * Multiplier", statsUsedInFormulas = new[] { multiplier } };
        Assert.Equal(2f, multiplier.Value);
        // The 5 applies to revenue alone; Multiplier is read at its own current level. At level 1
        // it is 2, giving 5 * 2 = 10, and at level 3 it is 4, giving 20.
        Assert.Equal(10f, revenue.GetValueAtLevel(5));
        multiplier.Level = 3;
        Assert.Equal(20f, revenue.GetValueAtLevel(5));

        // Names ignore case, and powers bind before products: 10 * 4 - 8 = 32.
        var lower = new IncrementalStat { valueFormula = "10 * level ^ 2 - 2 ^ 3" };
        Assert.Equal(32f, lower.GetValueAtLevel(2));
    }

    [Fact]
    public void A_formula_asked_again_costs_nothing_and_follows_a_new_text()
    {
        var multiplier = new IncrementalStat { name = "Multiplier", prefsKey = "mult", valueFormula = "Level + 1" };
        var revenue = new IncrementalStat { valueFormula = "Level * Multiplier", statsUsedInFormulas = new[] { multiplier } };
        // This first call does the work that may allocate; the ten measured calls below must then
        // allocate nothing, even though they read another stat.
        Assert.Equal(10f, revenue.GetValueAtLevel(5));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) revenue.GetValueAtLevel(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Anything kept from the old text must be dropped when the formula changes: 5 * 2 + 1 =
        // 11. Asking at level 7 then shows that the result isn't tied to the earlier level.
        revenue.valueFormula = "Level * Multiplier + 1";
        Assert.Equal(11f, revenue.GetValueAtLevel(5));
        Assert.Equal(15f, revenue.GetValueAtLevel(7));
    }

    /// <summary>
    /// One text can't be parsed and the other names a stat that isn't there. Both end in zero and a
    /// logged error rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Level *")]
    [InlineData("Level * Unknown")]
    public void A_formula_that_fails_gives_zero(string formula)
    {
        var stat = new IncrementalStat { valueFormula = formula };
        Assert.Equal(0f, stat.GetValueAtLevel(3));
        Assert.True(_log.Count(LogLevel.Error) > 0);
    }

    [Fact]
    public void Stats_using_each_other_in_a_circle_give_zero_with_one_log_line()
    {
        var a = new IncrementalStat { name = "A", prefsKey = "a", valueFormula = "B + 1" };
        var b = new IncrementalStat { name = "B", prefsKey = "b", valueFormula = "A + 1", statsUsedInFormulas = new[] { a } };
        // The circle can only be closed once b exists. The result of a stays above zero because of
        // the added ones, and the second request must not log the circle again.
        a.statsUsedInFormulas = new[] { b };
        Assert.True(a.GetValueAtLevel(1) > 0f);
        a.GetValueAtLevel(1);
        Assert.Single(_log.Lines, l => l.Message.Contains("in a circle"));
    }

    [Fact]
    public void Clamps_bound_formula_values_and_levels_when_asked()
    {
        var stat = new IncrementalStat { valueFormula = "Level * 10", clampMinMaxValue = true, minValue = 20, maxValue = 60, maxLevel = 5, clampMaxLevelForFormulas = true };
        // The raw 10 is raised to minValue. Level 9 is first cut to level 5, giving 50; once
        // maxLevel is 100 the raw value is 90 and maxValue cuts it to 60.
        Assert.Equal(20f, stat.GetValueAtLevel(1));
        Assert.Equal(50f, stat.GetValueAtLevel(5));
        Assert.Equal(50f, stat.GetValueAtLevel(9));
        stat.maxLevel = 100;
        Assert.Equal(60f, stat.GetValueAtLevel(9));
    }

    [Fact]
    public void An_unknown_progression_is_reported_and_gives_zero()
    {
        var stat = new IncrementalStat { valueProgressionType = (ProgressionType)7 };
        Assert.Equal(0f, stat.GetValueAtLevel(2));
        Assert.True(_log.Contains("7 not handled"));
    }

    [Fact]
    public void The_content_refresh_clamps_a_saved_level_and_fills_the_previews()
    {
        // Written straight to the preferences, because setting Level would have clamped the 40
        // before RefreshContent could.
        _prefs.SetInt("StatRamp_food", 40);
        var stat = new IncrementalStat { prefsKey = "food", valueProgressionType = ProgressionType.Ease, maxLevel = 10, maxValue = 10 };
        stat.RefreshContent();
        Assert.Equal(10, stat.Level);
        Assert.Equal(10, stat.valueByLevel.Length);
        Assert.Equal((1, 0d), (stat.valueByLevel[0].level, stat.valueByLevel[0].value));
        // The previews start at level 1, so index 9 is level 10, and the default cost formula
        // gives 10 cubed.
        Assert.Equal(1000d, stat.costByLevel[9].value);
        Assert.Equal(10, stat.costCurvePreview.Length);
    }

    [Fact]
    public void The_upgrade_button_spends_the_cost_levels_up_and_switches_only_when_buyability_changes()
    {
        var stat = new IncrementalStat { prefsKey = "button", costFormula = "Level * 100" };
        var go = new GameObject("button");
        // Kept inactive until its stat, texts and money are set, so that activation already finds
        // them; the cost text is checked straight afterwards.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var upgrade = go.AddComponent<IncrementalStatButton>();
        upgrade.stat = stat;
        upgrade.costText = new GameObject("cost").AddComponent<Text>();
        upgrade.levelIndexText = new GameObject("level").AddComponent<Text>();
        var glow = new GameObject("glow");
        upgrade.activeWhenEnabled = new[] { glow };
        upgrade.money = 350;
        var spent = new List<float>();
        upgrade.OnUpgrade += spent.Add;
        go.SetActive(true);

        Assert.True(button.Interactable);
        Assert.Equal("100", upgrade.costText.Value);
        upgrade.Click();
        Assert.Equal(new[] { 100f }, spent);
        Assert.Equal(2, stat.Level);
        Assert.Equal("200", upgrade.costText.Value);
        Assert.Equal("2", upgrade.levelIndexText.Value);
        Assert.True(button.Interactable);

        // The button keeps its own money: 350 - 100 - 200 leaves 50, too little for the next cost
        // of 300. The third click therefore changes nothing.
        upgrade.Click();
        Assert.Equal(3, stat.Level);
        Assert.False(button.Interactable);
        Assert.False(glow.ActiveSelf);
        upgrade.Click();
        Assert.Equal(3, stat.Level);

        // Passing 1000 replaces the money, which covers the 300 for level 3, so the button and the
        // glow come back on without a click.
        upgrade.Refresh(1000);
        Assert.True(button.Interactable);
        Assert.True(glow.ActiveSelf);
    }
}
