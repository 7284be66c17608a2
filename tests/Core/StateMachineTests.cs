/*
 * Tests the component state machine, the updater that relays frame hooks, and the lightweight enum
 * machine. The first three tests share a static journal: the constructor empties it, the Logged
 * states append to it, and the assertions compare its exact order. Time passes only through
 * _world.Step, while state switches act at once. The last two tests gather calls in a local list.
 */
using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Tests.Core;

public sealed class StateMachineTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Static because the nested state classes hold no reference to the test instance. xUnit runs
    /// the tests of one class one after another, so clearing it in the constructor is enough to
    /// keep them apart.
    /// </summary>
    private static readonly List<string> _journal = new();
    private readonly Machine _machine;
    private readonly Idle _idle;
    private readonly Walk _walk;

    public StateMachineTests()
    {
        _journal.Clear();
        // States join the machine when it wakes, so the object is put together inactive.
        var go = new GameObject("horse");
        go.SetActive(false);
        _machine = go.AddComponent<Machine>();
        _idle = go.AddComponent<Idle>();
        _walk = go.AddComponent<Walk>();
        go.SetActive(true);
    }

    public void Dispose() => _world.Dispose();

    private sealed class Machine : StateMachineComponent<Machine> { }

    /// <summary>
    /// Writes the concrete type's name plus the hook, as in "Walk.Start". Start and end run the
    /// base method first, so an entry appears after the base has done its part.
    /// </summary>
    private abstract class Logged : State<Machine>
    {
        public override void StartState() { base.StartState(); _journal.Add(GetType().Name + ".Start"); }
        public override void EndState() { base.EndState(); _journal.Add(GetType().Name + ".End"); }
        public override void UpdateState() => _journal.Add(GetType().Name + ".Update");
        public override void LateUpdateState() => _journal.Add(GetType().Name + ".Late");
    }

    private sealed class Idle : Logged { }
    private sealed class Walk : Logged { }
    private sealed class Gallop : Logged { }

    [Fact]
    public void TheMachineOwnsItsObjectSStatesAndForwardsFramesToTheCurrentOneOnly()
    {
        Assert.Equal(new State<Machine>[] { _idle, _walk }, _machine.States);
        Assert.Same(_machine, _walk.Context);
        Assert.Null(_machine.State);
        _world.Step(0.02f);
        // No state has been chosen yet, so a whole frame reaches neither Idle nor Walk.
        Assert.Empty(_journal);

        _machine.SwitchToState(typeof(Walk));
        _world.Step(0.02f);
        Assert.Equal(new[] { "Walk.Start", "Walk.Update", "Walk.Late" }, _journal);
        Assert.True(_walk.Activate);
    }

    [Fact]
    public void SwitchingEndsTheOldStateFirstAndIgnoresTheCurrentOrAnUnknownClass()
    {
        _idle.EnableState();
        _machine.SwitchToState(_idle);
        // Gallop was never added to the object, so this call leaves Idle current and writes
        // nothing.
        _machine.SwitchToState(typeof(Gallop));
        _machine.SwitchToState<Walk>();
        Assert.Equal(new[] { "Idle.Start", "Idle.End", "Walk.Start" }, _journal);
        Assert.Same(_walk, _machine.State);
        Assert.False(_idle.Activate);
    }

    [Fact]
    public void DisableStateEndsOnlyTheCurrentStateAndTheFrameCallsStop()
    {
        _machine.SwitchToState(_walk);
        _idle.DisableState();
        Assert.Same(_walk, _machine.State);

        _walk.DisableState();
        // Drops the start and end entries of Walk, so the final check sees only what the next
        // frame writes.
        _journal.Clear();
        _world.Step(0.02f);
        Assert.Null(_machine.State);
        Assert.False(_walk.Activate);
        Assert.Empty(_journal);
    }

    [Fact]
    public void TheUpdaterRelaysEachFrameHookToItsListeners()
    {
        var updater = new GameObject("relay").AddComponent<StateMachineUpdater>();
        Assert.Same(updater, StateMachineUpdater.Instance);
        var calls = new List<string>();
        // Kept in a variable because -= needs the same delegate; a second identical lambda would
        // not unsubscribe it.
        Action late = () => calls.Add("late");
        updater.OnUpdate += () => calls.Add("update");
        updater.OnFixedUpdate += () => calls.Add("fixed");
        updater.OnLateUpdate += late;
        _world.Step(0.02f);
        updater.OnLateUpdate -= late;
        _world.Step(0.02f);
        Assert.Equal(new[] { "fixed", "update", "late", "fixed", "update" }, calls);
    }

    private enum Gait { Stand, Walk, Trot }

    [Fact]
    public void TheLiteMachineRunsExitThenEnterAndUpdatesTheCurrentValue()
    {
        var calls = new List<string>();
        var lite = new StateMachineLite<Gait>()
            .On(Gait.Stand, exit: () => calls.Add("stand exit"))
            .On(Gait.Walk, enter: () => calls.Add("walk enter"), update: () => calls.Add("walk update"));
        lite.OnStateChanged += (from, to) => calls.Add($"{from}->{to}");

        // The machine starts on Stand, so asking for Stand returns false and runs no exit handler.
        Assert.False(lite.SwitchTo(Gait.Stand));
        lite.SwitchTo(Gait.Walk);
        lite.Update();
        // Trot has no handlers, yet the switch still happens and is announced; the update after it
        // adds nothing.
        lite.SwitchTo(Gait.Trot);
        lite.Update();
        Assert.Equal(new[] { "stand exit", "walk enter", "Stand->Walk", "walk update", "Walk->Trot" }, calls);
        Assert.Equal((Gait.Walk, Gait.Trot), (lite.Previous, lite.Current));
    }
}
