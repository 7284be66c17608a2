/*
 * Sends a horse to a spot it has no path to and checks that it is put there once fifteen seconds
 * have passed. The test steps the world and calls the state's UpdateState by hand, in that order,
 * each frame.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;

namespace Hoofhaven.Tests.Game;

public sealed class HorseGiveUpTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class GoThere : HorseStateBehavior
    {
        public Vector3 Target;
        public bool Done;
        public override void EnterStateAbstract() => SendAgent(Target);
        /// <summary>
        /// Done stays set once Arrived has returned true, and Arrived is not asked again after
        /// that.
        /// </summary>
        public override void UpdateState() { if (!Done && Arrived(SpotTolerance)) Done = true; }
        public override bool TryExitState() => true;
    }

    [Fact]
    public void AHorseThatCanNotReachItsSpotIsPutThereAfterFifteenSeconds()
    {
        // No walkable ground at all: the agent never gets a path.
        var go = new GameObject("horse");
        var horse = go.AddComponent<Horse>();
        horse.NavAgent = go.AddComponent<NavAgent>();
        var state = go.AddComponent<GoThere>();
        state.Target = new Vector3(10, 0, 4);
        state.EnterState(horse);

        // Fourteen seconds in steps of a sixtieth stay below the limit, so the horse must still be
        // waiting.
        for (var t = 0f; t < 14f; t += 1f / 60f) { _world.Step(1f / 60f); state.UpdateState(); }
        Assert.False(state.Done);
        // Two more seconds bring the total to about sixteen, past the limit.
        for (var t = 0f; t < 2f; t += 1f / 60f) { _world.Step(1f / 60f); state.UpdateState(); }
        Assert.True(state.Done);
        // The horse must really stand at the target, not merely be reported as arrived.
        Assert.True(Vector3.Distance(state.Target, go.Transform.Position) < 0.01f);
    }
}
