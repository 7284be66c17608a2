/*
 * Drives the static TutorialManager through a TutorialFixture and checks the current step, the
 * queue, step timers, the message panel and the target arrow. A test adds tutorials to the
 * fixture's manager, starts them by flag, completes steps by id and reads progress with Where(),
 * which gives "flag@step" or "none". Listeners from Trace and the fixture's analytics sink record
 * the order of events. Listeners, messages and targets must be set before StartTutorial, because
 * an idle manager enters the first step during that call. Timing tests advance the world with
 * RunSeconds to just before a deadline and then just past it.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tutorials;
using static Hoofhaven.Tests.Game.TutorialFixture;

namespace Hoofhaven.Tests.Game;

public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own world, manager and log.
    /// </summary>
    private readonly TutorialFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Two steps each and none completed, so whichever tutorial is started stays running on "a"
    /// while the test asks about it.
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
    public void ActiveIsTrueOnlyForARunningTutorialWithinTheFlags(TutorialFlags running, TutorialFlags asked, bool expected)
    {
        // The asked value works as a mask: wash is found within wash | ride and within any, but
        // not within carrots | apples | candy. level_unlocked covers both its portal and menu
        // tutorials, yet not meditation.
        AddAll();
        // The rows with none leave the manager idle, where even asking for any must give false.
        if (running != TutorialFlags.none) TutorialManager.StartTutorial(running, 0);
        Assert.Equal(expected, TutorialManager.Active(asked));
        // A combination such as wash | ride has no enum name of its own, so the lookup by name is
        // compared only for defined values.
        if (Enum.IsDefined(asked)) Assert.Equal(expected, TutorialManager.Active(TutorialFlagNames.Name(asked)));
    }

    [Fact]
    public void ActiveByAnUnknownNameIsFalseAndWarnedAboutOnce()
    {
        AddAll();
        TutorialManager.StartTutorial("wash", 0);
        Assert.False(TutorialManager.Active("washing"));
        Assert.False(TutorialManager.Active("washing"));
        // .NET enum parsing accepts digits as a value, so a number in a string is checked to be
        // refused as a name.
        Assert.False(TutorialManager.Active("4"));
        // Three failed lookups give two warnings: one for "washing", whose repeat is silent, and
        // one for "4".
        Assert.Equal(2, _f.Log.Lines.Count(l => l.Message.Contains("no tutorial is named")));
        Assert.True(TutorialManager.Active("wash"));
    }

    [Theory]
    [InlineData(TutorialFlags.none)]
    [InlineData(TutorialFlags.level_unlocked)]
    [InlineData(TutorialFlags.any)]
    [InlineData((TutorialFlags)1)]
    public void StartingSomethingThatIsNotOneTutorialStartsNothing(TutorialFlags flag)
    {
        // Neither nothing, a group, everything nor the raw value 1 stands for exactly one
        // tutorial, so each is refused with a log line even though all tutorials are registered.
        AddAll();
        TutorialManager.StartTutorial(flag, 0);
        Assert.Equal("none", Where());
        Assert.True(_f.Log.Contains("is not one tutorial"));
    }

    // ---- steps ----

    [Fact]
    public void OnlyTheCurrentStepCompletesAndUnknownIdsAreWarnedAbout()
    {
        var t = _f.Add(TutorialFlags.ftue_barn, "get_money", "box_buy", "horse_feed");
        var trace = Trace(t);
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn, 0);

        // Both ids belong to this tutorial but are not its current step, so they are ignored
        // without a warning. That has to be asserted before the unknown id below, since the log
        // keeps growing.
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
        Assert.Equal(new[] { "get_money+", "get_money-", "box_buy+", "box_buy-", "horse_feed+", "horse_feed-" }, trace);
        // Analytics names a step by its zero-based index, not its id: box_buy is reported as 1.
        Assert.Equal(new[]
        {
            "tutorial:ftue_barn:0:start", "tutorial:ftue_barn:0:complete", "tutorial:ftue_barn:1:start",
            "tutorial:ftue_barn:1:complete", "tutorial:ftue_barn:2:start", "tutorial:ftue_barn:2:complete",
        }, _f.Analytics.Events);
    }

    [Fact]
    public void CompletingWithNoTutorialRunningDoesNothing()
    {
        _f.Add(TutorialFlags.wash, "get_horse");
        TutorialManager.CompleteStep("get_horse");
        Assert.Equal("none", Where());
        Assert.Empty(_f.Analytics.Events);
        // The id exists in a registered tutorial, yet with nothing running the call is silent and
        // not treated as an unknown step.
        Assert.Equal(0, _f.Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1, "b")]
    [InlineData(3, "c")]
    [InlineData(7, "c")]
    [InlineData(-2, "a")]
    public void AStartStepOutOfRangeStartsAtTheNearestValidStep(int start, string expected)
    {
        // With three steps the valid indexes are 0 to 2, so 3 and 7 are brought down to "c" and -2
        // up to "a", each with a warning. A start of 1 is used as given, without one.
        _f.Add(TutorialFlags.ftue_barn, "a", "b", "c");
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn, start);
        Assert.Equal("ftue_barn@" + expected, Where());
        Assert.Equal(start is < 0 or > 2, _f.Log.Contains("TutorialManager : invalid starting step"));
        // And it plays on from there as usual.
        TutorialManager.CompleteStep(expected);
        // The expected next step: "a" leads to "b", "b" to "c", and completing "c" ends the
        // tutorial.
        Assert.Equal(expected == "c" ? "none" : "ftue_barn@" + (expected == "a" ? "b" : "c"), Where());
    }

    [Fact]
    public void ATutorialWithNoStepsIsSkippedAndTheQueueGoesOn()
    {
        _f.Add(TutorialFlags.wash, "get_horse");
        _f.Add(TutorialFlags.ride);
        _f.Add(TutorialFlags.workers, "worker_unlock");
        // wash is running when the other two are asked for. Finishing its only step must reach
        // workers, although ride was asked for earlier and has nothing to play.
        TutorialManager.StartTutorial(TutorialFlags.wash);
        TutorialManager.StartTutorial(TutorialFlags.ride);
        TutorialManager.StartTutorial(TutorialFlags.workers);
        TutorialManager.CompleteStep("get_horse");
        Assert.Equal("workers@worker_unlock", Where());
        Assert.True(_f.Log.Contains("tutorial ride has no steps"));
    }

    // ---- the queue ----

    [Fact]
    public void ATutorialStartedWhileAnotherRunsWaitsAndStartsAtItsFirstStep()
    {
        var wash = _f.Add(TutorialFlags.wash, "get_horse", "bring_horse");
        var workers = _f.Add(TutorialFlags.workers, "intro", "worker_unlock");
        var ride = _f.Add(TutorialFlags.ride, "get_horse_ride");
        // Each call hands its list to the next, so all three tutorials write to one trace and
        // their relative order can be compared.
        var trace = Trace(ride, Trace(workers, Trace(wash)));

        TutorialManager.StartTutorial(TutorialFlags.wash, 0);
        // The requested step 1 does not survive the wait: workers later begins at "intro", its
        // step 0.
        TutorialManager.StartTutorial(TutorialFlags.workers, 1);
        TutorialManager.StartTutorial(TutorialFlags.ride, 0);
        // Asking again for one running or waiting does not play it twice.
        TutorialManager.StartTutorial(TutorialFlags.wash, 0);
        TutorialManager.StartTutorial(TutorialFlags.workers, 0);
        Assert.False(TutorialManager.Active(TutorialFlags.workers));
        // The running tutorial is not part of the queue, and the repeated requests added no second
        // entry.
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

    /// <summary>
    /// A reset does not simply drop tutorials. Each remaining step, queued ones included, is
    /// started and completed in order, so listeners on those steps still run.
    /// </summary>
    [Fact]
    public void ResetRunsTheRunningAndQueuedTutorialsThroughAndLeavesNothing()
    {
        var wash = _f.Add(TutorialFlags.wash, "get_horse", "bring_horse:3");
        var ride = _f.Add(TutorialFlags.ride, "get_horse_ride", "bring_horse_ride");
        var trace = Trace(ride, Trace(wash));
        TutorialManager.StartTutorial(TutorialFlags.wash);
        TutorialManager.StartTutorial(TutorialFlags.ride);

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
        // Four steps with a start and a completion each make 8 entries. The 4 s run outlasts the 3
        // s timer of bring_horse, so a surviving timer would have had time to fire.
        Assert.Equal(8, trace.Count);
    }

    /// <summary>
    /// Completing wash starts ride and completing ride starts wash. Since a reset completes steps,
    /// running everything through would never end here; it has to give up, log that and still leave
    /// the manager idle.
    /// </summary>
    [Fact]
    public void ResetStopsTutorialsThatKeepStartingEachOther()
    {
        var wash = _f.Add(TutorialFlags.wash, "a");
        var ride = _f.Add(TutorialFlags.ride, "b");
        wash.Steps[0].OnStepComplete.AddListener(() => TutorialManager.StartTutorial(TutorialFlags.ride));
        ride.Steps[0].OnStepComplete.AddListener(() => TutorialManager.StartTutorial(TutorialFlags.wash));
        TutorialManager.StartTutorial(TutorialFlags.wash);

        TutorialManager.ResetTutorials();

        Assert.Equal("none", Where());
        Assert.True(_f.Log.Contains("kept starting while resetting"));
    }

    // ---- timers ----

    [Fact]
    public void ATimedStepCompletesItselfAfterItsGameTime()
    {
        _f.Add(TutorialFlags.carrots, "intro:3", "carrot_harvest");
        TutorialManager.StartTutorial(TutorialFlags.carrots);
        // 2.9 s is short of the 3 s timer; the next 0.2 s brings the total to 3.1 s.
        _f.World.RunSeconds(2.9f);
        Assert.Equal("carrots@intro", Where());
        _f.World.RunSeconds(0.2f);
        Assert.Equal("carrots@carrot_harvest", Where());
    }

    /// <summary>
    /// On one clock: started at 0 s, completed at 1 s, started again at 1.5 s. The old timer would
    /// be due at 3 s and the new one at 4.5 s. The check at 3.5 s shows the old one had no effect,
    /// and the one at 4.6 s shows the new one fired.
    /// </summary>
    [Fact]
    public void ATimedStepFinishedEarlyIsNotCompletedAgainByItsOldTimer()
    {
        var t = _f.Add(TutorialFlags.wash, "wash_done:3");
        var trace = Trace(t);
        TutorialManager.StartTutorial(TutorialFlags.wash);
        _f.World.RunSeconds(1f);
        TutorialManager.CompleteStep("wash_done");
        Assert.Equal("none", Where());

        // Started again: the step is current once more, with its own full 3 s.
        _f.World.RunSeconds(0.5f);
        TutorialManager.StartTutorial(TutorialFlags.wash);
        _f.World.RunSeconds(2f);
        Assert.Equal("wash@wash_done", Where());
        _f.World.RunSeconds(1.1f);
        Assert.Equal("none", Where());
        Assert.Equal(new[] { "wash_done+", "wash_done-", "wash_done+", "wash_done-" }, trace);
    }

    // ---- panel and popups ----

    [Fact]
    public void EachStepShowsItsMessageAndAnEmptyOneHidesThePanel()
    {
        var t = _f.Add(TutorialFlags.ride, "get_horse_ride", "bring_horse_ride");
        // Cleared before the start; the first step keeps the "Do ..." text that the fixture builds
        // from its id.
        t.Steps[1].Message = "";
        TutorialManager.StartTutorial(TutorialFlags.ride);
        _f.World.RunSeconds(0.5f);
        Assert.True(_f.Panel.IsDisplayed);
        Assert.Equal("Do get_horse_ride", _f.Panel.TutorialMessageText!.Value);
        // Compared to three decimals, so the text only has to be at full size within rounding half
        // a second after it was shown.
        Assert.Equal(1f, _f.Panel.TutorialMessageText.Transform.LocalScale.Y, 3);

        TutorialManager.CompleteStep("get_horse_ride");
        Assert.False(_f.Panel.IsDisplayed);
    }

    /// <summary>
    /// Checked at 4.8 s, just inside the popup's 5 s, and again at 5.1 s.
    /// </summary>
    [Fact]
    public void APopupShowsForItsTimeThenHides()
    {
        TutorialManager.ShowPopupMessage("Workers Unlocked!", 5f);
        _f.World.RunSeconds(0.5f);
        Assert.True(_f.Panel.IsDisplayed);
        Assert.Equal("Workers Unlocked!", _f.Panel.TutorialMessageText!.Value);
        _f.World.RunSeconds(4.3f);
        Assert.True(_f.Panel.IsDisplayed);
        _f.World.RunSeconds(0.3f);
        Assert.False(_f.Panel.IsDisplayed);
    }

    /// <summary>
    /// The popup would have ended at 5 s, and the tutorial takes over the panel at 1 s. The check
    /// at 6 s proves that the popup's pending hide does not close the tutorial's message.
    /// </summary>
    [Fact]
    public void ATutorialStartingCutsAPopupAndKeepsItsOwnMessage()
    {
        _f.Add(TutorialFlags.workers, "worker_unlock");
        TutorialManager.ShowPopupMessage("New ranch unlocked!", 5f);
        _f.World.RunSeconds(1f);
        TutorialManager.StartTutorial(TutorialFlags.workers);
        _f.World.RunSeconds(5f);
        Assert.True(_f.Panel.IsDisplayed);
        Assert.Equal("Do worker_unlock", _f.Panel.TutorialMessageText!.Value);
    }

    [Fact]
    public void APanelLeftUpWithoutATutorialHidesItselfAfterThirtySeconds()
    {
        _f.Add(TutorialFlags.wash, "get_horse");
        TutorialManager.StartTutorial(TutorialFlags.wash);
        // Longer than the 30 s limit, to show that the limit does not apply while a tutorial is
        // running.
        _f.World.RunSeconds(31f);
        Assert.True(_f.Panel.IsDisplayed);

        TutorialManager.ResetTutorials();
        // Shown directly, with no tutorial or popup behind it, after the reset has hidden the
        // panel. It is still up at 29 s and gone at 30.2 s.
        _f.Panel.Show();
        _f.World.RunSeconds(29f);
        Assert.True(_f.Panel.IsDisplayed);
        _f.World.RunSeconds(1.2f);
        Assert.False(_f.Panel.IsDisplayed);
        Assert.True(_f.Log.Contains("TutorialPanel : force hide"));
    }

    // ---- targets ----

    [Fact]
    public void AStepTargetShowsItsMarkerAndTheArrowUntilTheStepCompletes()
    {
        // The step refers to its target by object name, so the desk must exist before the tutorial
        // starts.
        var desk = new GameObject("desk_1");
        var template = GameObject.CreateTemplate("marker");
        _f.Manager.TargetMarkerTemplate = template;
        var t = _f.Add(TutorialFlags.ftue_barn, "horse_activity", "activity_reward");
        t.Steps[0].ArrowTargetId = "desk_1";
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn);

        // The test adds no TutorialTarget to the desk; finding one here means that running the
        // step attached it.
        var target = desk.GetComponent<TutorialTarget>()!;
        Assert.True(target.Mesh!.ActiveSelf);
        Assert.Same(desk.Transform, _f.Arrow.Target);
        Assert.True(_f.Arrow.IsArrowActive && _f.Arrow.Mesh!.ActiveSelf);

        TutorialManager.CompleteStep("horse_activity");
        Assert.False(target.Mesh.ActiveSelf);
        // Passes only when both are off: the arrow's own state and its mesh.
        Assert.False(_f.Arrow.IsArrowActive || _f.Arrow.Mesh!.ActiveSelf);
        // The fixture turns PlayOnAwake off for this effect, so it plays only because the arrow's
        // disappearance started it.
        Assert.True(_f.Puff.IsPlaying);
    }

    [Fact]
    public void ATargetMissingFromTheLevelIsWarnedAboutOnceAndTheStepStillRuns()
    {
        var t = _f.Add(TutorialFlags.wash, "get_horse", "bring_horse");
        t.Steps[0].ArrowTargetId = "box_9";
        TutorialManager.StartTutorial(TutorialFlags.wash);
        // Runs the first round to its end; without this the second start would be ignored as a
        // repeat of the running tutorial.
        TutorialManager.ResetTutorials();
        TutorialManager.StartTutorial(TutorialFlags.wash);

        Assert.Equal("wash@get_horse", Where());
        Assert.False(_f.Arrow.IsArrowActive);
        // The step was entered twice with its target missing, but the warning is given once across
        // both runs.
        Assert.Equal(1, _f.Log.Lines.Count(l => l.Message.Contains("no object 'box_9'")));
    }
}
