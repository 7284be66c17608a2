/*
 * Runs real Detector zones against ball walkers in a world of fixed 1/64 s steps and checks when
 * they enter, complete and exit, and what they count. A test makes a zone, usually attaches a
 * Journal to note its events with their frame numbers, then places or moves walkers and steps
 * frames. Moving a walker has no effect on a zone until frames are stepped, which is why a few
 * frames follow each change. The last tests cover the switches, the creation of a zone and the
 * gauge that shows its progress.
 */
using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Tests.Game;

public sealed class DetectorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own world and
    /// data folder, and Dispose removes them afterwards.
    /// </summary>
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The middle of the zones that the tests put at the origin. Outside lies 20 units along x, far
    /// beyond their half width of 1 plus the walker's radius of 0.25.
    /// </summary>
    private static readonly Vector3 Inside = new(0, 0.5f, 0);
    private static readonly Vector3 Outside = new(20, 0.5f, 0);

    /// <summary>Every event of a zone as "kind who @frame".</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
        public readonly List<float> Progress = new();
        private readonly DetectorTestWorld _t;

        public Journal(DetectorTestWorld t, Detector d)
        {
            // The handlers read the frame through this field when an event fires, not when the
            // journal is made. Only events after construction are noted, so create the journal
            // before stepping the frames of interest.
            _t = t;
            d.OnDetectorEnterEvent += o => Lines.Add($"enter {o.Name} @{_t.Frame}");
            d.OnDetectorCompleteEvent += o => Lines.Add($"complete {o.Name} @{_t.Frame}");
            d.OnDetectorExitEvent += o => Lines.Add($"exit {o.Name} @{_t.Frame}");
            d.OnDetectorProgressEvent += (_, p) => Progress.Add(p);
        }

        public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + " ", StringComparison.Ordinal));
        /// <summary>
        /// Takes kind and name, such as "enter p", and gives the frame of the first match. The
        /// added " @" keeps "enter p" from matching "enter player". It throws if there was no such
        /// event.
        /// </summary>
        public int FrameOf(string kindAndWho) => int.Parse(Lines.First(l => l.StartsWith(kindAndWho + " @", StringComparison.Ordinal)).Split('@')[1]);
    }

    // ---- stay timing ----

    [Fact]
    public void A_still_stay_completes_on_the_first_step_after_the_needed_time_with_progress_ending_at_one()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var log = new Journal(_t, zone);
        _t.Frames();
        DetectorTestWorld.Walker("p", Inside);
        _t.Seconds(0.5f);

        // 0.1 s at 1/64 s a step: the timer reads 7/64 > 0.1 on the eighth stay after entering.
        Assert.Equal(8, log.FrameOf("complete p") - log.FrameOf("enter p"));
        // The half second is 32 steps and completion comes early in it, so this also shows that
        // staying on does not complete the zone again.
        Assert.Equal(1, log.Count("complete"));
        Assert.Equal(1f, log.Progress[^1]);
        // Comparing the list with its sorted self proves that progress never falls during the
        // stay.
        Assert.Equal(log.Progress.OrderBy(p => p), log.Progress);
        Assert.True(zone.isComplete);
    }

    [Theory]
    // Speed in m/s across a 2 m zone: completing needs a stay of more than 0.1 s and, with the move
    // reset, more than 0.1 s without drifting 0.1 units.
    [InlineData(40f, false, false)]
    [InlineData(5f, false, true)]
    [InlineData(5f, true, false)]
    [InlineData(0.5f, true, true)]
    public void A_walk_through_completes_only_with_a_long_enough_stay(float speed, bool resetOnMove, bool completes)
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d => d.ResetTimerOnMove = resetOnMove, size: 2f);
        var log = new Journal(_t, zone);
        var walker = DetectorTestWorld.Walker("p", new Vector3(-1.5f, 0.5f, 0));
        // At 40 m/s a step covers 0.625 m, so the walker touches the zone for about four steps,
        // too few for 0.1 s. At 5 m/s it stays about half a second, but drifts past 0.1 units
        // every two steps, so the move reset keeps the timer down. At 0.5 m/s that drift takes 13
        // steps, longer than the stay needed. The 64-step limit ends this slow walk at x = -1,
        // still touching the zone.
        for (var i = 0; i < 64 && walker.Transform.Position.X < 1.5f; i++)
        {
            walker.Transform.Position += new Vector3(speed * DetectorTestWorld.Dt, 0, 0);
            _t.Frames();
        }
        Assert.Equal(completes, log.Count("complete") > 0);
    }

    [Fact]
    public void Without_a_timer_every_accepted_entry_completes_even_a_complete_zone()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d => d.useTimer = false);
        var log = new Journal(_t, zone);
        DetectorTestWorld.Walker("a", Inside);
        _t.Frames(3);
        DetectorTestWorld.Walker("b", Inside);
        _t.Frames(3);
        Assert.Equal(new[] { "complete a", "complete b" }, log.Lines.Where(l => l.StartsWith("complete")).Select(l => l.Split(" @")[0]));
        // Walker a has not left when b enters, so both are counted, and b's entry completed a zone
        // that was already occupied.
        Assert.Equal(2, zone.count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_one_of_two_leaves_only_a_zone_without_waitTilEmpty_completes_again(bool waitTilEmpty)
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d => d.waitTilEmpty = waitTilEmpty);
        var log = new Journal(_t, zone);
        var a = DetectorTestWorld.Walker("a", Inside);
        var b = DetectorTestWorld.Walker("b", Inside + new Vector3(0.5f, 0, 0));
        _t.Seconds(0.5f);
        // Two walkers staying together give one completion between them, not one each.
        Assert.Equal(1, log.Count("complete"));

        a.Transform.Position = Outside;
        _t.Seconds(0.5f);
        // With b still inside, a zone that does not wait for emptiness completes a second time
        // when a leaves. With waitTilEmpty it holds its completion until the last one has gone.
        Assert.Equal(waitTilEmpty ? 1 : 2, log.Count("complete"));
        Assert.True(zone.isComplete);

        b.Transform.Position = Outside;
        _t.Frames(2);
        Assert.False(zone.isComplete);
        a.Transform.Position = Inside;
        _t.Seconds(0.5f);
        Assert.Equal(waitTilEmpty ? 2 : 3, log.Count("complete"));
    }

    [Fact]
    public void Acceptance_goes_by_tag_or_layer_then_the_validator_and_a_refused_object_never_counts()
    {
        // This zone keeps its default mode and goes by tag, while the other goes by layer. The
        // horse has the layer but not the tag, and the other two walkers have the tag only, so
        // each zone must turn away what the other takes.
        var tagZone = DetectorTestWorld.Zone(Vector3.Zero);
        var layerZone = DetectorTestWorld.Zone(Vector3.Zero, d =>
        {
            d.DetectingMode = DetectingMode.LayerMask;
            d.DetectorLayerMask = Layers.GetMask("Character");
        });
        var asked = new List<string>();
        tagZone.ValidateDetectorEnterer = o => { asked.Add(o.Name); return o.Name != "refused"; };
        var tagLog = new Journal(_t, tagZone);

        DetectorTestWorld.Walker("player", Inside);
        DetectorTestWorld.Walker("refused", Inside);
        DetectorTestWorld.Walker("horse", Inside, tag: "Horse").Layer = Layers.Character;
        _t.Seconds(0.3f);

        Assert.Equal(1, tagZone.count);
        Assert.Equal(1, layerZone.count);
        // The horse fails the tag test first, so the validator is not even asked about it.
        Assert.DoesNotContain("horse", asked);
        Assert.Equal(new[] { "enter player", "complete player" }, tagLog.Lines.Select(l => l.Split(" @")[0]));

        foreach (var go in new[] { "player", "refused", "horse" }) _t.World.Find(go)!.Transform.Position = Outside;
        _t.Frames(2);
        Assert.Equal(0, tagZone.count);
        // All three walkers leave, but only the accepted one gives an exit, and the refused one
        // does not push the count below zero.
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

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void After_everyone_has_left_the_count_is_zero_and_a_waiting_zone_completes_for_the_next(string disturbance)
    {
        // The validator captures this variable, not its value, so setting it later changes the
        // zone's answer at once.
        var allowed = true;
        var zone = DetectorTestWorld.Zone(Vector3.Zero, d =>
        {
            d.waitTilEmpty = true;
            d.ValidateDetectorEnterer = _ => allowed;
        });
        var log = new Journal(_t, zone);
        var a = DetectorTestWorld.Walker("a", Inside);
        _t.Seconds(0.3f);
        Assert.True(zone.isComplete);

        // The cases must match the names in Disturbances word for word. There is no default case,
        // so a misspelt name would disturb nothing and the test would still pass.
        switch (disturbance)
        {
            case "walker collider off and on inside":
                a.GetComponent<SphereCollider>()!.Enabled = false;
                _t.Frames(2);
                a.GetComponent<SphereCollider>()!.Enabled = true;
                _t.Frames(2);
                // Coming back must restore the count to 1. A 2 here would mean the first entry was
                // never taken off, and the zone could then not become empty.
                Assert.Equal(1, zone.count);
                break;
            case "zone off and on with the walker inside":
                zone.Deactivate();
                _t.Frames(2);
                zone.Activate();
                _t.Frames(2);
                Assert.Equal(1, zone.count);
                break;
            case "walker leaves while the zone is off":
                zone.Deactivate();
                _t.Frames(2);
                // The walker leaves while the zone is off, so the zone must drop it from the count
                // without seeing it go.
                a.Transform.Position = Outside;
                _t.Frames(2);
                zone.Activate();
                _t.Frames(2);
                break;
            case "validator turns against the walker before it leaves":
                allowed = false;
                _t.Frames(2);
                break;
            case "walker changes tag before it leaves":
                a.Tag = "Untagged";
                _t.Frames(2);
                break;
        }
        a.Transform.Position = Outside;
        _t.Frames(3);
        // Set back only after a has left, so the departure is handled while the validator still
        // refuses. It must happen before b arrives, or b would be turned away.
        allowed = true;
        Assert.Equal(0, zone.count);
        Assert.False(zone.isComplete);

        // Counted afresh here, so that a completion during the disturbance does not affect the
        // check on b.
        var completes = log.Count("complete");
        DetectorTestWorld.Walker("b", Inside);
        _t.Seconds(0.3f);
        Assert.Equal(completes + 1, log.Count("complete"));
    }

    [Fact]
    public void Activate_resets_the_stay_and_both_switches_are_announced()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var switches = new List<string>();
        zone.OnDetectorActivateEvent += () => switches.Add("on");
        zone.OnDetectorDeactivateEvent += () => switches.Add("off");
        DetectorTestWorld.Walker("p", Inside);
        _t.Seconds(0.3f);
        Assert.True(zone.isComplete);

        zone.Deactivate();
        Assert.False(zone.GameObject.ActiveSelf);
        zone.Activate();
        // Checked before any frame is stepped, so the cleared state comes from Activate itself.
        // The walker is still inside, and the next 0.3 s completes the zone again.
        Assert.False(zone.isComplete);
        Assert.Equal(0f, zone.CurrentTimer);
        _t.Seconds(0.3f);
        Assert.True(zone.isComplete);
        Assert.Equal(new[] { "off", "on" }, switches);
    }

    [Fact]
    public void A_zone_made_trigger_and_kinematic_at_creation()
    {
        var go = new GameObject("zone");
        // Built switched off, so that the collider and body are both present when the Detector
        // becomes active. The flags are checked without stepping a frame, so they must be set by
        // then.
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
    public void The_gauge_fills_with_the_stay_and_empties_on_completion_and_exit()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var gaugeObject = new GameObject("gauge");
        gaugeObject.Transform.SetParent(zone.Transform, false);
        var gauge = gaugeObject.AddComponent<DetectorProgressGauge>();
        var fills = new List<float>();
        // Fill is read inside the event because completion empties the gauge: the last value noted
        // is 1, yet the gauge reads 0 once the frames have run.
        zone.OnDetectorProgressEvent += (_, _) => fills.Add(gauge.Fill);

        var p = DetectorTestWorld.Walker("p", Inside);
        _t.Seconds(0.3f);
        Assert.Equal(1f, fills[^1]);
        Assert.True(fills[0] < 0.5f);
        Assert.Equal(0f, gauge.Fill);

        p.Transform.Position = Outside;
        _t.Frames(2);
        Assert.Equal(0f, gauge.Fill);

        var orphan = new GameObject("lonely gauge").AddComponent<DetectorProgressGauge>();
        Assert.Null(orphan.detector);
        Assert.True(_t.Log.Contains("DetectorProgressGauge : Could not find a Detector component in this object's parent."));
    }

    [Fact]
    public void A_gauge_facing_the_camera_turns_only_once_it_has_seen_the_direction()
    {
        var zone = DetectorTestWorld.Zone(Vector3.Zero);
        var gaugeObject = new GameObject("gauge");
        gaugeObject.Transform.SetParent(zone.Transform, false);
        var gauge = gaugeObject.AddComponent<DetectorProgressGauge>();
        var cam = new GameObject("cam").Transform;
        cam.Position = new Vector3(0, 0, 10);
        gauge._camera = cam;
        gauge.axis = Axis.zPositive;

        gauge.FaceCamera();
        Assert.Equal(Quaternion.Identity, gauge.Transform.Rotation);
        // From the origin this direction is almost exactly +x: 0.01 in 10 is about 0.001 off, well
        // within the tolerance of 0.01. The first position lay along +z, which an unturned gauge
        // with this axis already faces.
        cam.Position = new Vector3(10, 0, 0.01f);
        gauge.FaceCamera();
        Assert.True(Vector3.Distance(Vector3.UnitX, gauge.Transform.Forward) < 1e-2f, gauge.Transform.Forward.ToString());
    }
}
