/*
 * Exercises a carried stack: how many pieces it accepts, how they fly to their slots, how they are
 * taken or dumped, and when its events fire. A test fills the stack through Load or
 * AddResourceToStack, steps the world until the flights end, and compares heights with the stack's
 * own transform. The usual wait is 20 frames of 0.02 s; a flight is still under way after 8 and
 * over after 18. Membership and stack height change as soon as a piece is added, while its
 * position and landing follow later.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Resources;
using static Hoofhaven.Game.Resources.Resource;

namespace Hoofhaven.Tests.Game;

public sealed class ResourceStackTests : IDisposable
{
    private readonly ResourceTestKit _kit = new();
    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Lies off the origin, so mixing up local and world positions would give visibly different
    /// numbers.
    /// </summary>
    private static readonly Vector3 _far = new(20, 0, 20);

    /// <summary>
    /// Adds the pieces in the order given, so the first one returned is the bottom of the stack.
    /// They start 3 m to the side and no frame is run here, so they are still flying when the
    /// method returns.
    /// </summary>
    private List<TestFood> Load(ResourceStack stack, params (EType Kind, float Height)[] pieces)
    {
        var list = new List<TestFood>();
        foreach (var (kind, height) in pieces)
        {
            var p = ResourceTestKit.Piece(kind, height, stack.Transform.Position + new Vector3(3, 0, 0));
            stack.AddResourceToStack(p);
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// Measured from the stack's transform, which rides 1 m above the carrier's feet, not from the
    /// ground.
    /// </summary>
    private static float HeightAbove(ResourceStack stack, Component r) => r.Transform.Position.Y - stack.Transform.Position.Y;

    // ---- capacity ----

    public static TheoryData<bool, int, int, string?, int, bool> CapacityCases() => new()
    {
        // limited, maxSize, tutorialMaxSize, running tutorial, pieces held, can take another
        { true, 3, 1, null, 2, true },
        { true, 3, 1, null, 3, false },
        { false, 3, 1, null, 7, true },
        { true, 10, 1, "ftue_barn", 1, false },
        { true, 10, 2, "ftue_barn", 1, true },
        { false, 10, 1, "ftue_barn", 1, false },
        { true, 10, 1, "carrots", 1, true },
        { true, 0, 1, null, 0, false },
    };

    /// <summary>
    /// While ftue_barn runs, the tutorial size decides, even with LimitedSize off: holding 1 with a
    /// tutorial size of 1 refuses another, and a size of 2 allows it. Another tutorial, such as
    /// carrots, leaves the normal limit in force. A limit of 0 refuses even the first piece.
    /// </summary>
    [Theory]
    [MemberData(nameof(CapacityCases))]
    public void CapacityFollowsSizeLimitAndBarnTutorial(bool limited, int max, int tutorialMax, string? tutorial, int held, bool canTake)
    {
        var stack = _kit.Carrier(_far, max);
        stack.LimitedSize = limited;
        stack.TutorialMaxSize = tutorialMax;
        for (var i = 0; i < held; i++) stack.AddResourceToStack(ResourceTestKit.Piece(EType.Hay, 0.3f, Vector3.Zero));
        // Started after the pieces are added, so the tutorial limit plays no part in filling the
        // stack; null starts none.
        _kit.RunTutorial(tutorial);

        Assert.Equal(canTake, stack.CanTakeResource());
    }

    [Fact]
    public void AddingToAFullStackLogsTheErrorAndAddsAnyway()
    {
        var stack = _kit.Carrier(_far, maxSize: 1);
        Load(stack, (EType.Hay, 0.3f));
        Assert.Equal(0, _kit.Errors(ResourceStack.FullMessage));

        Load(stack, (EType.Apple, 0.3f));

        // Spelled out rather than taken from FullMessage, so a change to the wording fails here.
        // The count of 2 below shows that the limit is advice to callers, who should ask
        // CanTakeResource first.
        Assert.Equal(1, _kit.Errors("ResourceStack : Trying to add resource to the stack but it is full."));
        Assert.Equal(2, stack.Count);
    }

    [Fact]
    public void NegativeCapacityIsLoggedAndTakenAsZero()
    {
        var stack = _kit.Carrier(_far);
        // The setter doesn't throw: it logs the rejected value and stores 0, after which 0 held
        // against 0 allowed leaves no room.
        stack.MaxSize = -4;
        Assert.Equal(0, stack.MaxSize);
        Assert.False(stack.CanTakeResource());
        Assert.Contains(_kit.Log.Lines, l => l.Message.Contains("maxSize -4"));
    }

    // ---- flights and display ----

    [Fact]
    public void PiecesArcOntoTheirSlotsAndStackByHeight()
    {
        var stack = _kit.Carrier(new Vector3(2, 0, 3));
        var particles = new GameObject("sparkle").AddComponent<ParticleEffect>();
        particles.Stop(clear: true);
        stack.NewStackItemParticles = particles;
        var pieces = Load(stack, (EType.Hay, 0.5f), (EType.Carrot, 0.5f), (EType.Apple, 1.0f));

        // The height is 0.5 + 0.5 + 1.0 and already counts pieces still in the air. The sparkle
        // leaves out the last piece, which gives 0.5 + 0.5 = 1.0.
        Assert.Equal(2.0f, stack.StackHeight(), 5);
        // The sparkle waits at the top of the stack below the last piece added.
        Assert.Equal(1.0f, HeightAbove(stack, particles), 4);
        Assert.All(pieces, p => Assert.True(p.IsFlying));
        Assert.False(particles.IsPlaying);

        var startY = pieces[0].Transform.Position.Y;
        _kit.Frames(8);
        // Half-way the arc rises above both ends.
        Assert.True(pieces[0].Transform.Position.Y > MathF.Max(startY, stack.Transform.Position.Y) + 0.1f);
        Assert.Equal(0, pieces[0].Landings);

        // Makes 18 frames, or 0.36 s, in all; by then the flights are over and each piece has been
        // told once that it landed.
        _kit.Frames(10);
        Assert.All(pieces, p => Assert.False(p.IsFlying));
        Assert.Equal(new[] { 1, 1, 1 }, pieces.Select(p => p.Landings));
        // A slot lies at the summed height of the pieces below it: 0, then 0.5, then 0.5 + 0.5 =
        // 1.0. The top piece's own height doesn't matter.
        Assert.Equal(new[] { 0f, 0.5f, 1.0f }, pieces.Select(p => MathF.Round(HeightAbove(stack, p), 4)));
        Assert.All(pieces, p => Assert.Equal(stack.Transform, p.Transform.Parent));
        // Multiplying by (1, 0, 1) drops the height, so this checks that the pieces stand exactly
        // over the stack on the ground plane.
        Assert.All(pieces, p => Assert.Equal(0f, Vector3.Distance(p.Transform.Position * new Vector3(1, 0, 1), stack.Transform.Position * new Vector3(1, 0, 1)), 4));
        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void StackedPiecesRideAlongWithTheCarrier()
    {
        var stack = _kit.Carrier(Vector3.Zero);
        var pieces = Load(stack, (EType.Hay, 0.4f), (EType.Hay, 0.4f));
        _kit.Frames(20);

        var body = stack.Transform.Parent!;
        // No frame is run after the move, so the pieces must follow through parenting alone. They
        // are compared with the stack rather than the body, because the turn also swings the
        // stack's offset behind the carrier.
        body.Position = new Vector3(5, 0, -2);
        body.Rotation = Hoofhaven.Engine.Scene.MathX.FromEuler(new Vector3(0, 90, 0));

        Assert.Equal(stack.Transform.Position.X, pieces[1].Transform.Position.X, 4);
        Assert.Equal(stack.Transform.Position.Z, pieces[1].Transform.Position.Z, 4);
        Assert.Equal(0.4f, HeightAbove(stack, pieces[1]), 4);
    }

    // ---- taking and dumping ----

    [Fact]
    public void TakingRemovesTheTopmostPieceOfTheKind()
    {
        var stack = _kit.Carrier(_far);
        var pieces = Load(stack, (EType.Carrot, 0.3f), (EType.Apple, 0.3f), (EType.Carrot, 0.3f));
        _kit.Frames(20);
        var putDowns = 0;
        stack.OnPutDown += () => putDowns++;
        // Taken beforehand to show that leaving the parent doesn't shift the piece in the world; a
        // flight from here would otherwise start with a jump.
        var before = pieces[2].Transform.Position;

        // The search runs from the top, so with carrot, apple, carrot the upper carrot goes and
        // the lower two keep their order.
        var taken = stack.TakeResource(EType.Carrot);

        Assert.Same(pieces[2], taken);
        Assert.Equal(new Resource[] { pieces[0], pieces[1] }, stack.Items);
        Assert.Null(taken!.Transform.Parent);
        Assert.Null(taken.Stack);
        Assert.Equal(before, taken.Transform.Position);
        Assert.Equal(1, stack.CountResource(EType.Carrot));
        Assert.Equal(1, putDowns);

        // A kind the stack doesn't hold gives null and raises no OnPutDown, so the counter stays
        // at 1.
        Assert.Null(stack.TakeResource(EType.Pumpkin));
        Assert.Equal(1, putDowns);
    }

    [Fact]
    public void GapLeftByATakenPieceClosesWhenItsFlightEnds()
    {
        var stack = _kit.Carrier(_far);
        var pieces = Load(stack, (EType.Carrot, 0.5f), (EType.Apple, 0.5f), (EType.Hay, 0.5f));
        _kit.Frames(20);

        var taken = (TestFood)stack.TakeResource(EType.Carrot)!;
        var horse = new Vector3(25, 0, 20);
        var done = 0;
        taken.OnAnimationDone += () => done++;
        taken.AnimateTransfer(taken.Transform.Position, horse);
        // Taking the bottom carrot doesn't drop the others at once: the apple still hangs at 0.5.
        // After the carrot's flight ends, the apple is at 0 and the hay has come down from 1.0 to
        // 0.5.
        Assert.Equal(0.5f, HeightAbove(stack, pieces[1]), 4);

        _kit.Frames(20);

        Assert.Equal(1, done);
        Assert.Equal(horse, taken.Transform.Position);
        Assert.Equal(0f, HeightAbove(stack, pieces[1]), 4);
        Assert.Equal(0.5f, HeightAbove(stack, pieces[2]), 4);
        // Flown away from a stack it is no longer in: no landing.
        Assert.Equal(1, taken.Landings);
    }

    [Fact]
    public void DumpingHandsOutEverythingBottomFirstAndEmptyDumpsAreSilent()
    {
        var stack = _kit.Carrier(_far);
        var putDowns = 0;
        stack.OnPutDown += () => putDowns++;
        // An empty stack gives null, not an empty list, so callers have to check before looping.
        Assert.Null(stack.DumpResources());
        Assert.Equal(0, putDowns);

        var pieces = Load(stack, (EType.Carrot, 0.3f), (EType.Apple, 0.3f), (EType.Hay, 0.3f));
        var dumped = stack.DumpResources();

        // The order is bottom to top, the same as the order of adding. However many pieces leave,
        // OnPutDown fires once.
        Assert.Equal(pieces, dumped!.Cast<TestFood>());
        Assert.Equal(1, putDowns);
        Assert.False(stack.Carrying);
        Assert.Equal(0f, stack.StackHeight());
        Assert.All(dumped!, r => Assert.Null(r.Transform.Parent));
    }

    [Fact]
    public void APieceMovedToAnotherStackLeavesTheFirst()
    {
        var a = _kit.Carrier(_far);
        var b = _kit.Carrier(-_far);
        var piece = Load(a, (EType.Apple, 0.3f))[0];

        // The piece is still flying to the first stack. Adding it to the second is enough to take
        // it out of the first, and its single landing shows that the broken-off flight never
        // counted.
        b.AddResourceToStack(piece);
        _kit.Frames(20);

        Assert.Empty(a.Items);
        Assert.Same(piece, Assert.Single(b.Items));
        Assert.Equal(b.Transform, piece.Transform.Parent);
        Assert.Equal(1, piece.Landings);
    }

    [Fact]
    public void PickUpIsRaisedBeforeThePieceCounts()
    {
        var stack = _kit.Carrier(_far);
        // Starts at -1 so that an event that never fired can't be mistaken for a count of 0.
        var countAtPickUp = -1;
        stack.OnPickUp += () => countAtPickUp = stack.Count;

        stack.GiveResource(ResourceTestKit.Piece(EType.Hay, 0.3f, Vector3.Zero));

        // Listeners run before the piece is added, so a handler that reads Count sees the old
        // number.
        Assert.Equal(0, countAtPickUp);
        Assert.Equal(1, stack.Count);
    }
}
