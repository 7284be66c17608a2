/*
 * Tests the tutorial system from outside: which tutorial counts as active, how steps advance, how
 * waiting tutorials queue, and what the timers, panel and arrow do. Each test gets a
 * TutorialFixture, which wires a manager, panel and arrow and captures log lines and analytics. A
 * test adds tutorials, starts them through TutorialManager's static methods, and moves on by
 * completing steps or running game time. Where() gives the running tutorial and step as
 * "wash@get_horse", or "none" when idle. Trace notes each step start as "id+" and each completion
 * as "id-", so the order can be compared.
 */
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Tutorials;
using static Hoofhaven.Tests.Game.TutorialFixture;

namespace Hoofhaven.Tests.Game;

public sealed class TutorialManagerTests : IDisposable
{
    private readonly TutorialFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Registers each named tutorial with two steps, so one that is started stays on "a" and does
    /// not finish by itself.
    /// </summary>
    private void AddAll()
    {
        foreach (var flag in TutorialFlagNames.All) _f.Add(flag, "a", "b");
    }

    // ---- which tutorial is active ----

    [Theory]
    [InlineData(TutorialFlags.wash, TutorialFlags.ftue_barn, false)]
    [InlineData(TutorialFlags.wash, TutorialFlags.any, true)]
    [InlineData(TutorialFlags.wash, TutorialFlags.wash, true)]
    [InlineData(TutorialFlags.wash, TutorialFlags.wash | TutorialFlags.ride, true)]
    [InlineData(TutorialFlags.wash, TutorialFlags.carrots | TutorialFlags.apples | TutorialFlags.candy, false)]
    [InlineData(TutorialFlags.level_unlocked_portal, TutorialFlags.level_unlocked, true)]
    [InlineData(TutorialFlags.level_unlocked_menu, TutorialFlags.level_unlocked, true)]
    [InlineData(TutorialFlags.meditation, TutorialFlags.level_unlocked, false)]
    [InlineData(TutorialFlags.none, TutorialFlags.any, false)]
    [InlineData(TutorialFlags.none, TutorialFlags.none, false)]
    public void Active_is_true_only_for_a_running_tutorial_within_the_flags(TutorialFlags running, TutorialFlags asked, bool expected)
    {
        AddAll();
        // With none, the manager is left idle, so those rows check that even a question for any
        // gets false.
        if (running != TutorialFlags.none) TutorialManager.StartTutorial(running, 0);
        // The answer is true when the running flag lies within the flags asked for. level_unlocked
        // covers both the portal and the menu tutorial but not meditation.
        Assert.Equal(expected, TutorialManager.Active(asked));
        // The name overload is compared too, but just for values that have a name; a free mix such
        // as wash with ride may have none.
        if (Enum.IsDefined(asked)) Assert.Equal(expected, TutorialManager.Active(TutorialFlagNames.Name(asked)));
    }

    [Fact]
    public void Active_by_an_unknown_name_is_false_and_warned_about_once()
    {
        AddAll();
        TutorialManager.StartTutorial("wash", 0);
        Assert.False(TutorialManager.Active("washing"));
        Assert.False(TutorialManager.Active("washing"));
        // A number in text form must count as an unknown name, though Enum parsing would accept it
        // as a value.
        Assert.False(TutorialManager.Active("4"));
        // Three failed questions give two warnings: one for "washing", asked twice, and one for
        // "4".
        Assert.Equal(2, _f.Log.Lines.Count(l => l.Message.Contains("no tutorial is named")));
        // The misses above must not have disturbed the running tutorial.
        Assert.True(TutorialManager.Active("wash"));
    }

    [Theory]
    [InlineData(TutorialFlags.none)]
    [InlineData(TutorialFlags.level_unlocked)]
    [InlineData(TutorialFlags.any)]
    [InlineData((TutorialFlags)1)]
    public void Starting_something_that_is_not_one_tutorial_starts_nothing(TutorialFlags flag)
    {
        // With all tutorials registered, a refusal must come from the flag itself and not from a
        // missing tutorial.
        AddAll();
        TutorialManager.StartTutorial(flag, 0);
        Assert.Equal("none", Where());
        Assert.True(_f.Log.Contains("is not one tutorial"));
    }

    // ---- steps ----

    [Fact]
    public void Only_the_current_step_completes_and_unknown_ids_are_warned_about()
    {
        var t = _f.Add(TutorialFlags.ftue_barn, "get_money", "box_buy", "horse_feed");
        var trace = Trace(t);
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn, 0);

        // Both ids belong to this tutorial but are not its current step, so they are ignored
        // without a warning. An id found in no step is a different case and is logged below.
        TutorialManager.CompleteStep("horse_feed");
        TutorialManager.CompleteStep("box_buy");
        Assert.Equal("ftue_barn@get_money", Where());
        Assert.False(_f.Log.Contains("couldn't find tutorial step"));

        TutorialManager.CompleteStep("carrot_harvest");
        Assert.True(_f.Log.Contains("TutorialManager : couldn't find tutorial step with id carrot_harvest"));
        Assert.Equal("ftue_barn@get_money", Where());

        TutorialManager.CompleteStep("get_money");
        TutorialManager.CompleteStep("box_buy");
        Assert.Equal("ftue_barn@horse_feed", Where());
        TutorialManager.CompleteStep("horse_feed");
        Assert.Equal("none", Where());
        // A step's completion is reported before the next step starts, and the ignored calls left
        // no entries.
        Assert.Equal(new[] { "get_money+", "get_money-", "box_buy+", "box_buy-", "horse_feed+", "horse_feed-" }, trace);
        // Events carry the flag's name and the step's index, not its id, and the early completions
        // sent none.
        Assert.Equal(new[]
        {
            "tutorial:ftue_barn:0:start", "tutorial:ftue_barn:0:complete", "tutorial:ftue_barn:1:start",
            "tutorial:ftue_barn:1:complete", "tutorial:ftue_barn:2:start", "tutorial:ftue_barn:2:complete",
        }, _f.Analytics.Events);
    }

    [Fact]
    public void Completing_with_no_tutorial_running_does_nothing()
    {
        _f.Add(TutorialFlags.wash, "get_horse");
        TutorialManager.CompleteStep("get_horse");
        Assert.Equal("none", Where());
        Assert.Empty(_f.Analytics.Events);
        // Even the id of a registered step is ignored quietly while idle; this is not the
        // unknown-id case.
        Assert.Equal(0, _f.Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1, "b")]
    [InlineData(3, "c")]
    [InlineData(7, "c")]
    [InlineData(-2, "a")]
    public void A_start_step_out_of_range_starts_at_the_nearest_valid_step(int start, string expected)
    {
        _f.Add(TutorialFlags.ftue_barn, "a", "b", "c");
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn, start);
        Assert.Equal("ftue_barn@" + expected, Where());
        // Three steps make 0 to 2 the valid range: 3 and 7 fall back to 2, which is "c", and -2
        // rises to 0, which is "a". The warning appears in those cases alone, not for 1.
        Assert.Equal(start is < 0 or > 2, _f.Log.Contains("TutorialManager : invalid starting step"));
        // And it plays on from there as usual.
        TutorialManager.CompleteStep(expected);
        // From "a" play moves to "b" and from "b" to "c"; after "c" the tutorial is over.
        Assert.Equal(expected == "c" ? "none" : "ftue_barn@" + (expected == "a" ? "b" : "c"), Where());
    }

    [Fact]
    public void A_tutorial_with_no_steps_is_skipped_and_the_queue_goes_on()
    {
        _f.Add(TutorialFlags.wash, "get_horse");
        _f.Add(TutorialFlags.ride);
        _f.Add(TutorialFlags.workers, "worker_unlock");
        TutorialManager.StartTutorial(TutorialFlags.wash);
        TutorialManager.StartTutorial(TutorialFlags.ride);
        TutorialManager.StartTutorial(TutorialFlags.workers);
        // This one call ends wash, passes over the empty ride with a warning and starts workers.
        // An empty tutorial must not block those behind it.
        TutorialManager.CompleteStep("get_horse");
        Assert.Equal("workers@worker_unlock", Where());
        Assert.True(_f.Log.Contains("tutorial ride has no steps"));
    }

    // ---- the queue ----

    [Fact]
    public void A_tutorial_started_while_another_runs_waits_and_starts_at_its_first_step()
    {
        var wash = _f.Add(TutorialFlags.wash, "get_horse", "bring_horse");
        var workers = _f.Add(TutorialFlags.workers, "intro", "worker_unlock");
        var ride = _f.Add(TutorialFlags.ride, "get_horse_ride");
        // The nested calls hand one list along, so entries of all three tutorials land in a single
        // sequence and their order across tutorials can be checked.
        var trace = Trace(ride, Trace(workers, Trace(wash)));

        TutorialManager.StartTutorial(TutorialFlags.wash, 0);
        // Asks for step 1, but a tutorial that has to wait loses its start step and later begins
        // at "intro".
        TutorialManager.StartTutorial(TutorialFlags.workers, 1);
        TutorialManager.StartTutorial(TutorialFlags.ride, 0);
        // Asking again for one running or waiting does not play it twice.
        TutorialManager.StartTutorial(TutorialFlags.wash, 0);
        TutorialManager.StartTutorial(TutorialFlags.workers, 0);
        // Waiting does not count as active.
        Assert.False(TutorialManager.Active(TutorialFlags.workers));
        // First come, first served, with the repeated requests for wash and workers leaving no
        // extra entries.
        Assert.Equal(new[] { TutorialFlags.workers, TutorialFlags.ride }, _f.Manager.Queue);

        TutorialManager.CompleteStep("get_horse");
        TutorialManager.CompleteStep("bring_horse");
        Assert.Equal("workers@intro", Where());
        TutorialManager.CompleteStep("intro");
        TutorialManager.CompleteStep("worker_unlock");
        Assert.Equal("ride@get_horse_ride", Where());
        TutorialManager.CompleteStep("get_horse_ride");
        Assert.Equal("none", Where());
        Assert.Equal(new[]
        {
            "get_horse+", "get_horse-", "bring_horse+", "bring_horse-", "intro+", "intro-",
            "worker_unlock+", "worker_unlock-", "get_horse_ride+", "get_horse_ride-",
        }, trace);
    }

    [Fact]
    public void Reset_runs_the_running_and_queued_tutorials_through_and_leaves_nothing()
    {
        var wash = _f.Add(TutorialFlags.wash, "get_horse", "bring_horse:3");
        var ride = _f.Add(TutorialFlags.ride, "get_horse_ride", "bring_horse_ride");
        var trace = Trace(ride, Trace(wash));
        TutorialManager.StartTutorial(TutorialFlags.wash);
        TutorialManager.StartTutorial(TutorialFlags.ride);

        // The reset does not drop tutorials; it completes each remaining step, so their listeners
        // still run, those of the waiting ride too.
        TutorialManager.ResetTutorials();

        Assert.Equal(new[]
        {
            "get_horse+", "get_horse-", "bring_horse+", "bring_horse-",
            "get_horse_ride+", "get_horse_ride-", "bring_horse_ride+", "bring_horse_ride-",
        }, trace);
        Assert.Equal("none", Where());
        Assert.Empty(_f.Manager.Queue);
        Assert.False(_f.Panel.IsDisplayed);
        Assert.False(_f.Arrow.IsArrowActive);
        // Nothing left over fires later: the timer of the wash step was stopped.
        _f.World.RunSeconds(4f);
        // Four steps with a start and a completion each make 8 entries. The 4 s just run are
        // longer than the 3 s timer, so a timer left alive would have added more.
        Assert.Equal(8, trace.Count);
    }

    [Fact]
    public void Reset_stops_tutorials_that_keep_starting_each_other()
    {
        var wash = _f.Add(TutorialFlags.wash, "a");
        var ride = _f.Add(TutorialFlags.ride, "b");
        // Each completion asks for the other tutorial, so a reset that just plays everything
        // through would never end. It has to give up at some point, log that and still leave the
        // manager idle.
        wash.steps[0].onStepComplete.AddListener(() => TutorialManager.StartTutorial(TutorialFlags.ride));
        ride.steps[0].onStepComplete.AddListener(() => TutorialManager.StartTutorial(TutorialFlags.wash));
        TutorialManager.StartTutorial(TutorialFlags.wash);

        TutorialManager.ResetTutorials();

        Assert.Equal("none", Where());
        Assert.True(_f.Log.Contains("kept starting while resetting"));
    }

    // ---- timers ----

    [Fact]
    public void A_timed_step_completes_itself_after_its_game_time()
    {
        _f.Add(TutorialFlags.carrots, "intro:3", "carrot_harvest");
        TutorialManager.StartTutorial(TutorialFlags.carrots);
        // 2.9 s is just short of the 3 s timer; the 0.2 s below brings it to 3.1 s, and the step
        // completes with no call from the test.
        _f.World.RunSeconds(2.9f);
        Assert.Equal("carrots@intro", Where());
        _f.World.RunSeconds(0.2f);
        Assert.Equal("carrots@carrot_harvest", Where());
    }

    [Fact]
    public void A_timed_step_finished_early_is_not_completed_again_by_its_old_timer()
    {
        var t = _f.Add(TutorialFlags.wash, "wash_done:3");
        var trace = Trace(t);
        TutorialManager.StartTutorial(TutorialFlags.wash);
        _f.World.RunSeconds(1f);
        // Done 1 s in, so the first timer would have fired at 3 s.
        TutorialManager.CompleteStep("wash_done");
        Assert.Equal("none", Where());

        // Started again: the step is current once more, with its own full 3 s.
        _f.World.RunSeconds(0.5f);
        TutorialManager.StartTutorial(TutorialFlags.wash);
        // Restarted at 1.5 s, so the clock now reads 3.5 s. The old timer's moment has passed, and
        // the step must still be current.
        _f.World.RunSeconds(2f);
        Assert.Equal("wash@wash_done", Where());
        // 4.6 s on the clock, just past the new timer's end at 1.5 + 3 = 4.5 s.
        _f.World.RunSeconds(1.1f);
        Assert.Equal("none", Where());
        Assert.Equal(new[] { "wash_done+", "wash_done-", "wash_done+", "wash_done-" }, trace);
    }

    // ---- panel and popups ----

    [Fact]
    public void Each_step_shows_its_message_and_an_empty_one_hides_the_panel()
    {
        var t = _f.Add(TutorialFlags.ride, "get_horse_ride", "bring_horse_ride");
        t.steps[1].message = "";
        TutorialManager.StartTutorial(TutorialFlags.ride);
        // Gives the message time to grow to its full size before the scale is checked.
        _f.World.RunSeconds(0.5f);
        Assert.True(_f.Panel.IsDisplayed);
        // The fixture builds each message as "Do " plus the step id.
        Assert.Equal("Do get_horse_ride", _f.Panel.tutorialMessageText!.Value);
        Assert.Equal(1f, _f.Panel.tutorialMessageText.Transform.LocalScale.Y, 3);

        TutorialManager.CompleteStep("get_horse_ride");
        // Checked without running time first: the panel in the fixture has no transitions, so the
        // hide is immediate.
        Assert.False(_f.Panel.IsDisplayed);
    }

    [Fact]
    public void A_popup_shows_for_its_time_then_hides()
    {
        TutorialManager.ShowPopupMessage("Workers Unlocked!", 5f);
        _f.World.RunSeconds(0.5f);
        Assert.True(_f.Panel.IsDisplayed);
        Assert.Equal("Workers Unlocked!", _f.Panel.tutorialMessageText!.Value);
        // 0.5 + 4.3 = 4.8 s, still inside the popup's 5 s; the next 0.3 s reaches 5.1 s and hides
        // it.
        _f.World.RunSeconds(4.3f);
        Assert.True(_f.Panel.IsDisplayed);
        _f.World.RunSeconds(0.3f);
        Assert.False(_f.Panel.IsDisplayed);
    }

    [Fact]
    public void A_tutorial_starting_cuts_a_popup_and_keeps_its_own_message()
    {
        _f.Add(TutorialFlags.workers, "worker_unlock");
        TutorialManager.ShowPopupMessage("New ranch unlocked!", 5f);
        _f.World.RunSeconds(1f);
        TutorialManager.StartTutorial(TutorialFlags.workers);
        // The popup had 4 s left when the tutorial started, so these 5 s run past its end. Its
        // hide must have been cancelled, or it would take the tutorial's message down too.
        _f.World.RunSeconds(5f);
        Assert.True(_f.Panel.IsDisplayed);
        Assert.Equal("Do worker_unlock", _f.Panel.tutorialMessageText!.Value);
    }

    [Fact]
    public void A_panel_left_up_without_a_tutorial_hides_itself_after_thirty_seconds()
    {
        _f.Add(TutorialFlags.wash, "get_horse");
        TutorialManager.StartTutorial(TutorialFlags.wash);
        // Longer than the 30 s limit, to show that the limit does not apply while a tutorial is
        // running.
        _f.World.RunSeconds(31f);
        Assert.True(_f.Panel.IsDisplayed);

        TutorialManager.ResetTutorials();
        // Shown with no tutorial running, which is the case the limit is for. 29 s is short of it,
        // and 1.2 s more makes 30.2 s.
        _f.Panel.Show();
        _f.World.RunSeconds(29f);
        Assert.True(_f.Panel.IsDisplayed);
        _f.World.RunSeconds(1.2f);
        Assert.False(_f.Panel.IsDisplayed);
        Assert.True(_f.Log.Contains("TutorialPanel : force hide"));
    }

    // ---- targets ----

    [Fact]
    public void A_step_target_shows_its_marker_and_the_arrow_until_the_step_completes()
    {
        var desk = new GameObject("desk_1");
        var template = GameObject.CreateTemplate("marker");
        // Set before the start, because the target gets its marker from this template.
        _f.Manager.targetMarkerTemplate = template;
        var t = _f.Add(TutorialFlags.ftue_barn, "horse_activity", "activity_reward");
        t.steps[0].arrowTargetId = "desk_1";
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn);

        // The test never adds this component: starting the step finds the object by the name in
        // arrowTargetId and puts a TutorialTarget on it.
        var target = desk.GetComponent<TutorialTarget>()!;
        Assert.True(target.mesh!.ActiveSelf);
        Assert.Same(desk.Transform, _f.Arrow.target);
        Assert.True(_f.Arrow.IsArrowActive && _f.Arrow.mesh!.ActiveSelf);

        // The next step names no target, so marker and arrow must both go, and the arrow's
        // disappearing particles play.
        TutorialManager.CompleteStep("horse_activity");
        Assert.False(target.mesh.ActiveSelf);
        Assert.False(_f.Arrow.IsArrowActive || _f.Arrow.mesh!.ActiveSelf);
        Assert.True(_f.Puff.IsPlaying);
    }

    [Fact]
    public void A_target_missing_from_the_level_is_warned_about_once_and_the_step_still_runs()
    {
        var t = _f.Add(TutorialFlags.wash, "get_horse", "bring_horse");
        t.steps[0].arrowTargetId = "box_9";
        TutorialManager.StartTutorial(TutorialFlags.wash);
        // Ends the running tutorial first, since a second start while it runs would be ignored and
        // the missing object would not be looked up again.
        TutorialManager.ResetTutorials();
        TutorialManager.StartTutorial(TutorialFlags.wash);

        // A missing target costs the arrow and nothing else; the step is current and can be
        // completed as usual.
        Assert.Equal("wash@get_horse", Where());
        Assert.False(_f.Arrow.IsArrowActive);
        // The step started twice with the same missing name, yet the warning is logged once.
        Assert.Equal(1, _f.Log.Lines.Count(l => l.Message.Contains("no object 'box_9'")));
    }
}
