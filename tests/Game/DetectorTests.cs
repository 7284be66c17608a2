/*
 * Drives trigger zones through a stepped world and checks when they report entry, progress,
 * completion and exit, whom they count as inside, and how a progress gauge follows them. A typical
 * test builds a zone, attaches a Journal to its events, places or moves walkers by writing their
 * positions, steps frames, and then reads the journal and the zone's own state. Frames must be
 * stepped between a move and its asserts, because the zone learns of the move from the simulation.
 * xUnit creates a new class instance for each case, so every case gets its own world and disposes
 * it afterwards.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Game;

public sealed class DetectorTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Both points are for zones centred on the origin: 20 m along X is far clear of a zone 2 m
    /// wide, so a single write to the position is a complete exit or entry.
    /// </summary>
    private static readonly Vector3 _inside = new(0, 0.5f, 0);
    private static readonly Vector3 _outside = new(20, 0.5f, 0);

    /// <summary>Every event of a zone as "kind who @frame".</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
        public readonly List<float> Progress = new();
        private readonly DetectorTestWorld _t;

        /// <summary>
        /// Subscribe before the walker is stepped into the zone, since earlier events are not
        /// replayed. The frame number is read inside the handler, so it is the frame in which the
        /// event fired. Progress goes to its own list, which leaves Lines with just the enter,
        /// complete and exit order.
        /// </summary>
        public Journal(DetectorTestWorld t, Detector d)
        {
            _t = t;
            d.OnDetectorEnterEvent += o => Lines.Add($"enter {o.Name} @{_t.Frame}");
            d.OnDetectorCompleteEvent += o => Lines.Add($"complete {o.Name} @{_t.Frame}");
            d.OnDetectorExitEvent += o => Lines.Add($"exit {o.Name} @{_t.Frame}");
            d.OnDetectorProgressEvent += (_, p) => Progress.Add(p);
        }

        /// <summary>
        /// The added space makes the kind match as a whole word at the start of a line.
        /// </summary>
        public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + " ", StringComparison.Ordinal));
        public int FrameOf(string kindAndWho) => int.Parse(Lines.First(l => l.StartsWith(kindAndWho + " @", StringComparison.Ordinal)).Split('@')[1]);
    }

    // ---- stay timing ----

    [Fact]
    public void AStillStayCompletesOnTheFirstStepAfterTheNeededTimeWithProgressEndingAtOne()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var log = new Journal(_t, zone);
        // One step with the zone empty, so the walker's entry is a change that the zone sees
        // later.
        _t.Frames();
        DetectorTestWorld.Walker("p", _inside);
        _t.Seconds(0.5f);

        // 0.1 s at 1/64 s a step: the timer reads 7/64 > 0.1 on the eighth stay after entering.
        Assert.Equal(8, log.FrameOf("complete p") - log.FrameOf("enter p"));
        Assert.Equal(1, log.Count("complete"));
        Assert.Equal(1f, log.Progress[^1]);
        // Comparing the list with its sorted self proves that progress never fell during the stay.
        Assert.Equal(log.Progress.OrderBy(p => p), log.Progress);
        Assert.True(zone.IsComplete);
    }

    /// <summary>
    /// The walker has a radius of 0.25, so it touches the zone from about x = -1.25 to 1.25. At 40
    /// m/s that is four steps, or 0.0625 s, too short. At 5 m/s it is about 0.5 s, enough unless
    /// moving resets the timer, as 0.1 units pass in 0.02 s. At 0.5 m/s the same drift takes 0.2 s,
    /// so the timer gets past 0.1 s between resets.
    /// </summary>
    [Theory]
    // Speed in m/s across a 2 m zone: completing needs a stay of more than 0.1 s and, with the move
    // reset, more than 0.1 s without drifting 0.1 units.
    [InlineData(40f, false, false)]
    [InlineData(5f, false, true)]
    [InlineData(5f, true, false)]
    [InlineData(0.5f, true, true)]
    public void AWalkThroughCompletesOnlyWithALongEnoughStay(float speed, bool resetOnMove, bool completes)
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d => d.ResetTimerOnMove = resetOnMove, size: 2f);
        var log = new Journal(_t, zone);
        var walker = DetectorTestWorld.Walker("p", new Vector3(-1.5f, 0.5f, 0));
        // The walk ends past the far side or after 64 steps. The slowest walker covers just 0.5 m
        // in that time, from -1.5 to -1, which still leaves it about half a second in contact with
        // the zone.
        for (var i = 0; i < 64 && walker.Transform.Position.X < 1.5f; i++)
        {
            walker.Transform.Position += new Vector3(speed * DetectorTestWorld.Dt, 0, 0);
            _t.Frames();
        }
        Assert.Equal(completes, log.Count("complete") > 0);
    }

    [Fact]
    public void WithoutATimerEveryAcceptedEntryCompletesEvenACompleteZone()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d => d.UseTimer = false);
        var log = new Journal(_t, zone);
        DetectorTestWorld.Walker("a", _inside);
        _t.Frames(3);
        // The first walker stays inside, so the second enters a zone that is already complete and
        // must still produce its own completion.
        DetectorTestWorld.Walker("b", _inside);
        _t.Frames(3);
        Assert.Equal(new[] { "complete a", "complete b" }, log.Lines.Where(l => l.StartsWith("complete")).Select(l => l.Split(" @")[0]));
        Assert.Equal(2, zone.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenOneOfTwoLeavesOnlyAZoneWithoutWaitTilEmptyCompletesAgain(bool waitTilEmpty)
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d => d.WaitTilEmpty = waitTilEmpty);
        var log = new Journal(_t, zone);
        var a = DetectorTestWorld.Walker("a", _inside);
        var b = DetectorTestWorld.Walker("b", _inside + new Vector3(0.5f, 0, 0));
        _t.Seconds(0.5f);
        Assert.Equal(1, log.Count("complete"));

        // One walker remains inside. Without WaitTilEmpty its continued stay earns a second
        // completion; with it the zone holds its completed state and the count stays at 1.
        a.Transform.Position = _outside;
        _t.Seconds(0.5f);
        Assert.Equal(waitTilEmpty ? 1 : 2, log.Count("complete"));
        Assert.True(zone.IsComplete);

        // Now the zone is empty, which clears IsComplete in both modes. The next visit therefore
        // adds one completion to each: 1 becomes 2 with the wait, 2 becomes 3 without.
        b.Transform.Position = _outside;
        _t.Frames(2);
        Assert.False(zone.IsComplete);
        a.Transform.Position = _inside;
        _t.Seconds(0.5f);
        Assert.Equal(waitTilEmpty ? 2 : 3, log.Count("complete"));
    }

    [Fact]
    public void AcceptanceGoesByTagOrLayerThenTheValidatorAndARefusedObjectNeverCounts()
    {
        var tagZone = DetectorTestWorld.Zone(Vector3.Zero);
        var layerZone = DetectorTestWorld.Zone(Vector3.Zero, d =>
        {
            d.DetectingMode = DetectingMode.LayerMask;
            d.DetectorLayerMask = Layers.GetMask("Character");
        });
        // Records whom the validator was asked about, which shows the order of the checks: the
        // horse fails the tag test and must never reach the validator.
        var asked = new List<string>();
        tagZone.ValidateDetectorEnterer = o => { asked.Add(o.Name); return o.Name != "refused"; };
        var tagLog = new Journal(_t, tagZone);

        DetectorTestWorld.Walker("player", _inside);
        DetectorTestWorld.Walker("refused", _inside);
        // Has the wrong tag for the first zone but the right layer for the second, so the two
        // zones each count one walker, and not the same one.
        DetectorTestWorld.Walker("horse", _inside, tag: "Horse").Layer = GameLayers.Character;
        _t.Seconds(0.3f);

        Assert.Equal(1, tagZone.Count);
        Assert.Equal(1, layerZone.Count);
        Assert.DoesNotContain("horse", asked);
        Assert.Equal(new[] { "enter player", "complete player" }, tagLog.Lines.Select(l => l.Split(" @")[0]));

        // All three leave together, yet the tag zone may report one exit: the refused walker and
        // the horse were never counted in, so they must not be counted out.
        foreach (var go in new[] { "player", "refused", "horse" }) _t.World.Find(go)!.Transform.Position = _outside;
        _t.Frames(2);
        Assert.Equal(0, tagZone.Count);
        Assert.Equal(1, tagLog.Count("exit"));
    }

    // ---- the count follows the colliders it accepted ----

    public static TheoryData<string> Disturbances => new()
    {
        "walker collider off and on inside",
        "zone off and on with the walker inside",
        "walker leaves while the zone is off",
        "validator turns against the walker before it leaves",
        "walker changes tag before it leaves",
    };

    /// <summary>
    /// Each disturbance interrupts the normal pairing of enter and exit in a different way. If the
    /// count were left above zero, a zone with WaitTilEmpty would never become ready again, so the
    /// test ends by asking for one more completion from a new walker.
    /// </summary>
    [Theory]
    [MemberData(nameof(Disturbances))]
    public void AfterEveryoneHasLeftTheCountIsZeroAndAWaitingZoneCompletesForTheNext(string disturbance)
    {
        // Captured by the validator lambda, so changing it later alters the answer the zone gets
        // from then on.
        var allowed = true;
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d =>
        {
            d.WaitTilEmpty = true;
            d.ValidateDetectorEnterer = _ => allowed;
        });
        var log = new Journal(_t, zone);
        var a = DetectorTestWorld.Walker("a", _inside);
        _t.Seconds(0.3f);
        Assert.True(zone.IsComplete);

        switch (disturbance)
        {
            case "walker collider off and on inside":
                // Switching the collider off and on must count the walker out and in again, ending
                // at 1 and not 0 or 2.
                a.GetComponent<SphereCollider>()!.Enabled = false;
                _t.Frames(2);
                a.GetComponent<SphereCollider>()!.Enabled = true;
                _t.Frames(2);
                Assert.Equal(1, zone.Count);
                break;
            case "zone off and on with the walker inside":
                zone.Deactivate();
                _t.Frames(2);
                zone.Activate();
                _t.Frames(2);
                Assert.Equal(1, zone.Count);
                break;
            case "walker leaves while the zone is off":
                // The walker moves away while the zone is inactive, so the zone has to come back
                // without an occupant it can no longer see.
                zone.Deactivate();
                _t.Frames(2);
                a.Transform.Position = _outside;
                _t.Frames(2);
                zone.Activate();
                _t.Frames(2);
                break;
            case "validator turns against the walker before it leaves":
                // The walker was accepted earlier. Its exit must still lower the count although
                // the validator would now refuse it.
                allowed = false;
                _t.Frames(2);
                break;
            case "walker changes tag before it leaves":
                // Same idea for the tag: the zone let the walker in as "Player" and must let it
                // out under another tag.
                a.Tag = "Untagged";
                _t.Frames(2);
                break;
        }
        a.Transform.Position = _outside;
        _t.Frames(3);
        // Restored so that the walker added below is accepted in the validator case too.
        allowed = true;
        Assert.Equal(0, zone.Count);
        Assert.False(zone.IsComplete);

        // Taken as a baseline because a disturbance may itself have caused further completions;
        // only the one added by the new walker matters.
        var completes = log.Count("complete");
        DetectorTestWorld.Walker("b", _inside);
        _t.Seconds(0.3f);
        Assert.Equal(completes + 1, log.Count("complete"));
    }

    [Fact]
    public void ActivateResetsTheStayAndBothSwitchesAreAnnounced()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var switches = new List<string>();
        zone.OnDetectorActivateEvent += () => switches.Add("on");
        zone.OnDetectorDeactivateEvent += () => switches.Add("off");
        DetectorTestWorld.Walker("p", _inside);
        _t.Seconds(0.3f);
        Assert.True(zone.IsComplete);

        // No frame is stepped between the two switches, so the cleared completion and zero timer
        // come from the calls themselves. The walker never moves, and its stay then has to
        // complete afresh.
        zone.Deactivate();
        Assert.False(zone.GameObject.ActiveSelf);
        zone.Activate();
        Assert.False(zone.IsComplete);
        Assert.Equal(0f, zone.CurrentTimer);
        _t.Seconds(0.3f);
        Assert.True(zone.IsComplete);
        Assert.Equal(new[] { "off", "on" }, switches);
    }

    [Fact]
    public void AZoneMadeTriggerAndKinematicAtCreation()
    {
        var go = new GameObject("zone");
        // The components are added while the object is inactive and the flags are read after it is
        // activated. The test sets neither flag, so both must come from the Detector.
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<Detector>();
        go.SetActive(true);
        Assert.True(box.IsTrigger);
        Assert.True(body.IsKinematic);
    }

    // ---- progress gauge ----

    [Fact]
    public void TheGaugeFillsWithTheStayAndEmptiesOnCompletionAndExit()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var gaugeObject = new GameObject("gauge");
        gaugeObject.Transform.SetParent(zone.Transform, false);
        var gauge = gaugeObject.AddComponent<DetectorProgressGauge>();
        var fills = new List<float>();
        // Samples the gauge during each progress event. Completion empties it again, so the full
        // value of 1 can be seen only here and not after the run, when Fill reads 0.
        zone.OnDetectorProgressEvent += (_, _) => fills.Add(gauge.Fill);

        var p = DetectorTestWorld.Walker("p", _inside);
        _t.Seconds(0.3f);
        Assert.Equal(1f, fills[^1]);
        Assert.True(fills[0] < 0.5f);
        Assert.Equal(0f, gauge.Fill);

        p.Transform.Position = _outside;
        _t.Frames(2);
        Assert.Equal(0f, gauge.Fill);

        // Without a detector above it the gauge must leave its reference null and log the problem
        // instead of throwing.
        var orphan = new GameObject("lonely gauge").AddComponent<DetectorProgressGauge>();
        Assert.Null(orphan.Detector);
        Assert.True(_t.Log.Contains("DetectorProgressGauge : Could not find a Detector component in this object's parent."));
    }

    /// <summary>
    /// With the camera straight along Z the gauge keeps its identity rotation; once the camera is
    /// moved round to the X side, the next call turns its forward axis there. The camera's Z offset
    /// of 0.01 over 10 tilts the direction by about 0.001, well within the tolerance of 0.01.
    /// </summary>
    [Fact]
    public void AGaugeFacingTheCameraTurnsOnlyOnceItHasSeenTheDirection()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var gaugeObject = new GameObject("gauge");
        gaugeObject.Transform.SetParent(zone.Transform, false);
        var gauge = gaugeObject.AddComponent<DetectorProgressGauge>();
        var cam = new GameObject("cam").Transform;
        cam.Position = new Vector3(0, 0, 10);
        gauge.Camera = cam;
        gauge.Axis = Axis.ZPositive;

        gauge.FaceCamera();
        Assert.Equal(Quaternion.Identity, gauge.Transform.Rotation);
        cam.Position = new Vector3(10, 0, 0.01f);
        gauge.FaceCamera();
        Assert.True(Vector3.Distance(Vector3.UnitX, gauge.Transform.Forward) < 1e-2f, gauge.Transform.Forward.ToString());
    }
}
