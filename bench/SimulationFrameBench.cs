using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game;

namespace Hoofhaven.Bench;

/*
 * One simulation frame (World.Step of 1/60 s, which here always holds exactly one fixed step) with
 * walkers wandering a square field among box trigger zones (200 m a side, or grown with the population
 * to keep the crowding of the 500-agent case, which shows the cost per entity). The zones sit on a jittered grid,
 * so they do not overlap each other and the trigger work is walker-against-zone. Setup warms up and
 * prints the bytes a steady frame allocates; the memory diagnoser reports the same per operation.
 */
[MemoryDiagnoser]
public class SimulationFrameBench
{
    public const float Field = 200f;

    public sealed record Population(int Agents, int Zones, float Side = Field)
    {
        public override string ToString() => Side == Field ? $"{Agents} agents, {Zones} zones" : $"{Agents} agents, {Zones} zones, {Side:0} m";
    }

    public static IEnumerable<Population> Populations => new[]
    {
        new Population(50, 200), new Population(500, 2000), new Population(5000, 20000),
        // Same crowding as 500 agents on 200 m: cost per entity should stay flat.
        new Population(50, 200, Field * MathF.Sqrt(0.1f)), new Population(5000, 20000, Field * MathF.Sqrt(10f)),
    };

    [ParamsSource(nameof(Populations))]
    public Population Size { get; set; } = new(50, 200);

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, FixedDeltaTime = 1f / 60f });
        Build(_world, Size.Agents, Size.Zones, Size.Side);
        _world.Run(600);

        const int frames = 120;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Run(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// SimulationFrame {Size}: {bytes / (double)frames:0.#} B allocated per steady frame, {_world.Physics.ContactCount} trigger contacts");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    public static void Build(World world, int agents, int zones, float side = Field)
    {
        var random = world.Random;
        var perSide = (int)MathF.Ceiling(MathF.Sqrt(zones));
        var cell = side / perSide;
        for (var i = 0; i < zones; i++)
        {
            var x = (i % perSide + 0.5f) * cell - side / 2;
            var z = (i / perSide + 0.5f) * cell - side / 2;
            var zone = new GameObject("zone") { Layer = GameLayers.FoalArea };
            zone.Transform.Position = new Vector3(x + random.Range(-0.1f, 0.1f) * cell, 0.5f, z + random.Range(-0.1f, 0.1f) * cell);
            zone.Transform.EulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(random.Range(0.3f, 0.55f) * cell, 1f, random.Range(0.3f, 0.55f) * cell);
            box.IsTrigger = true;
        }
        for (var i = 0; i < agents; i++)
        {
            var agent = new GameObject("agent") { Layer = GameLayers.Character };
            agent.Transform.Position = new Vector3(random.Range(-side / 2, side / 2), 0, random.Range(-side / 2, side / 2));
            var body = agent.AddComponent<CharacterController>();
            body.CollisionMask = GameLayers.MoverSolids;
            body.Radius = 0.4f;
            body.Height = 1.8f;
            body.Center = new Vector3(0, 0.9f, 0);
            var w = agent.AddComponent<Wanderer>();
            w.Body = body;
            w.Half = side / 2;
        }
    }

    /// <summary>Walks to random points of the field, one after another.</summary>
    private sealed class Wanderer : Component
    {
        public CharacterController? Body;
        public float Half = Field / 2;
        public int ZonesEntered;
        private Vector3 _target;
        private float _speed;

        protected override void Start()
        {
            _target = Transform.Position;
            _speed = World.Random.Range(2f, 4f);
        }

        protected override void Update()
        {
            var p = Transform.Position;
            if (MathX.DistanceXZ(p, _target) < 0.5f)
                _target = new Vector3(World.Random.Range(-Half, Half), 0, World.Random.Range(-Half, Half));
            var to = new Vector3(_target.X - p.X, 0, _target.Z - p.Z);
            var length = to.Length();
            var step = MathF.Min(length, _speed * Time.DeltaTime);
            Body!.Move(to / MathF.Max(length, 1e-5f) * step + new Vector3(0, -1, 0));
        }

        protected override void OnTriggerEnter(Collider other) => ZonesEntered++;
    }
}
