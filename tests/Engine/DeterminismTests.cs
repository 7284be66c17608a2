/*
 * Runs a crowded scene twice from the same seed and compares a summary of where it ended. Run
 * builds the scene, adds wandering agents and randomly steered pushers, steps the frames, and
 * packs positions, trigger counts and the next random number into a string. The movers draw their
 * choices from World.Random, so the order of updates and draws shapes the outcome. A third run
 * with another seed shows that the summary can differ.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

/// <summary>One seed, one outcome: the simulation must not depend on anything but its inputs.</summary>
public sealed class DeterminismTests
{
    /// <summary>
    /// Walks from one random point to the next. The points stay within 18 units of the centre,
    /// inside the 40 by 40 surface that ends at 20.
    /// </summary>
    private sealed class Wanderer : Component
    {
        private NavAgent _agent = null!;
        protected internal override void Start()
        {
            _agent = GetComponent<NavAgent>()!;
            Pick();
        }

        protected internal override void Update()
        {
            if (_agent.ReachedDestination()) Pick();
        }

        private void Pick() => _agent.SetDestination(new Vector3(World.Random.Range(-18f, 18f), 0, World.Random.Range(-18f, 18f)));
    }

    private sealed class Pusher : Component
    {
        private CharacterController _cc = null!;
        private Vector3 _dir;
        protected internal override void Start() { _cc = GetComponent<CharacterController>()!; Turn(); }
        protected internal override void Update()
        {
            // Draws a number each frame and turns on about one frame in a hundred, so the count of
            // draws is part of the simulated state.
            if (World.Random.Value < 0.01f) Turn();
            _cc.Move(_dir * Time.DeltaTime);
        }
        /// <summary>
        /// The length of the random vector is kept, so a turn changes the speed as well, anywhere
        /// from 0 to 4 units a second.
        /// </summary>
        private void Turn() { var c = World.Random.InsideUnitCircle(); _dir = new Vector3(c.X, 0, c.Y) * 4f; }
    }

    private sealed class Zone : Component
    {
        public long Enters, Exits, Stays;
        /// <summary>
        /// Adds the length of the visitor's name instead of 1, so the sum also hints at who
        /// entered: "agent7" adds 6 and "pusher10" adds 8.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Enters += other.GameObject.Name.Length;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private static string Run(int seed, int frames)
    {
        using var world = new World(new WorldOptions { Seed = seed });
        var ground = new GameObject("ground");
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2(40, 40);
        surface.CellSize = 0.5f;
        surface.FillBounds = true;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        var obstacle = wall.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = new Vector3(16, 2, 1);
        obstacle.Carve = true;
        wall.AddComponent<BoxCollider>().Size = new Vector3(16, 2, 1);

        var zones = new List<Zone>();
        for (var i = 0; i < 16; i++)
        {
            var z = new GameObject("zone" + i);
            // Lays the zones in a 4 by 4 grid, 10 units apart: i = 6 gives column 2 and row 1, at
            // (5, 0, -5).
            z.Transform.Position = new Vector3(-15 + (i % 4) * 10, 0, -15 + (i / 4) * 10);
            var box = z.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 2, 4);
            zones.Add(z.AddComponent<Zone>());
        }
        var movers = new List<GameObject>();
        for (var i = 0; i < 24; i++)
        {
            var a = new GameObject("agent" + i);
            a.Transform.Position = new Vector3(-10 + i, 0, -12);
            var agent = a.AddComponent<NavAgent>();
            // Speeds cycle through 3, 4 and 5, so agents catch up with one another.
            agent.Speed = 3f + (i % 3);
            a.AddComponent<SphereCollider>().Radius = 0.4f;
            a.AddComponent<Wanderer>();
            movers.Add(a);
        }
        for (var i = 0; i < 12; i++)
        {
            var p = new GameObject("pusher" + i);
            p.Transform.Position = new Vector3(-10 + 2 * i, 0, 12);
            p.AddComponent<CharacterController>();
            p.AddComponent<Pusher>();
            movers.Add(p);
        }

        world.Run(frames, 1f / 60f);

        // HashCode uses a random seed per process, so these values can be compared within one test
        // run but must not be stored as expected results.
        var hash = new HashCode();
        foreach (var m in movers)
        {
            var pos = m.Transform.Position;
            // Hashes the raw bits, so even a difference in the last binary digit of a coordinate
            // counts.
            hash.Add(BitConverter.SingleToInt32Bits(pos.X));
            hash.Add(BitConverter.SingleToInt32Bits(pos.Z));
        }
        foreach (var z in zones) { hash.Add(z.Enters); hash.Add(z.Exits); hash.Add(z.Stays); }
        // Exposes runs that used a different number of random draws, even if the movers ended in
        // the same places.
        hash.Add(world.Random.NextULong());
        var events = zones.Sum(z => z.Enters + z.Exits);
        return $"{hash.ToHashCode():X8} events={events} first={movers[0].Transform.Position}";
    }

    [Fact]
    public void TenThousandFramesFromOneSeedEndInTheSameState()
    {
        var a = Run(7, 10_000);
        var b = Run(7, 10_000);
        Assert.Equal(a, b);
        Assert.DoesNotContain("events=0 ", a); // the run really crossed the zones
        Assert.NotEqual(a, Run(8, 10_000));
    }
}
