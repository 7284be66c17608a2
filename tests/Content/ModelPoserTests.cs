/*
 * Drives the horse and person posers frame by frame without drawing, and judges the rotations and
 * offsets they leave in a shared PoseBuffer. A test sets animator parameters, calls Step to pose
 * and advance the clock, then reads angles from the buffer. Posers carry state from frame to
 * frame, so the order and number of steps matter: most checks first let a pose settle and then
 * measure. Limits are in degrees and model units, at 60 frames a second.
 */
using System.Numerics;
using Hoofhaven.Content.Models.Poses;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Content;

public sealed class ModelPoserTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new();
    private readonly Animator _animator;
    private readonly ModelRenderer _renderer;
    /// <summary>
    /// Holds only the latest frame. Anything to be compared with a later frame has to be copied out
    /// before the next Step.
    /// </summary>
    private readonly PoseBuffer _pose = new();
    /// <summary>
    /// Runs on through all the steps of a test, so a poser sees continuous time even when
    /// parameters change.
    /// </summary>
    private float _time;

    public ModelPoserTests()
    {
        var go = new GameObject("subject");
        _animator = go.AddComponent<Animator>();
        _renderer = go.AddComponent<ModelRenderer>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// W is the cosine of half the angle, so 0.9659 gives 30 degrees. The absolute value treats q
    /// and -q as the same rotation, and the clamp keeps rounding slightly above 1 from turning Acos
    /// into NaN.
    /// </summary>
    private static float AngleDeg(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(q).W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// For unit quaternions the conjugate is the inverse, so the product is the turn that leads
    /// from a to b.
    /// </summary>
    private static float AngleBetweenDeg(Quaternion a, Quaternion b) => AngleDeg(Quaternion.Conjugate(a) * b);

    /// <summary>
    /// Poses first and advances the clock afterwards, so the first frame of a test is posed at time
    /// 0.
    /// </summary>
    private void Step(IModelPoser poser, ModelDefinition model, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            poser.Pose(model, _animator, _renderer, _time, Dt, _pose);
            _time += Dt;
        }
    }

    /// <summary>
    /// The models are built once for the class, while the animator, buffer and clock are new for
    /// each case. With wings on, the per-part jump checks cover the wings as well.
    /// </summary>
    private static readonly ModelDefinition _horse = HorseModelFactory.Build(new HorseLook(Wings: true));
    private static readonly ModelDefinition _foal = HorseModelFactory.Build(new HorseLook(Foal: true, Wings: true));
    private static readonly ModelDefinition _person = PersonModels.Build("person.test", PersonModels.Player);

    /// <summary>
    /// Reads the pose left by the last Step, which must have used the same model or the part
    /// indices won't match. Of the shins only the front pair is measured.
    /// </summary>
    private float MaxLegAngle(ModelDefinition model, bool includeShins)
    {
        var max = 0f;
        foreach (var name in new[] { HorseParts.LegFrontLeft, HorseParts.LegFrontRight, HorseParts.LegBackLeft, HorseParts.LegBackRight })
            max = MathF.Max(max, AngleDeg(_pose.Rotations[model.IndexOf(name)]));
        if (includeShins)
            foreach (var name in new[] { HorseParts.ShinFrontLeft, HorseParts.ShinFrontRight })
                max = MathF.Max(max, AngleDeg(_pose.Rotations[model.IndexOf(name)]));
        return max;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LegsStrideWithSpeedAndSettleBackWhenItDrops(bool foal)
    {
        var model = foal ? _foal : _horse;
        var poser = new HorsePoser(foal ? HorsePoserTuning.Foal : HorsePoserTuning.Adult);
        // Half a second with no speed set. The 3 degree limit leaves room for slight idle
        // movement.
        Step(poser, model, 30);
        Assert.True(MaxLegAngle(model, true) < 3f, "legs swing while standing");

        // The same poser runs through all three speeds without a reset, two seconds each, so the
        // transitions between them are exercised too.
        foreach (var speed in new[] { 0.25f, 0.5f, 1f })
        {
            _animator.SetFloat(AnimParams.Speed, speed);
            var widest = 0f;
            // The maximum over many frames is needed because a swinging leg passes through
            // straight, and a single frame could catch it there. Shins are left out, so the swing
            // has to come from the upper legs.
            for (var i = 0; i < 120; i++) { Step(poser, model); widest = MathF.Max(widest, MaxLegAngle(model, false)); }
            Assert.True(widest > 12f, $"speed {speed}: legs swing only {widest} degrees");
        }

        _animator.SetFloat(AnimParams.Speed, 0f);
        // Three seconds to settle. The shins count again below, so a knee left bent after the stop
        // would fail.
        Step(poser, model, 180);
        Assert.True(MaxLegAngle(model, true) < 3f, $"legs still at {MaxLegAngle(model, true)} degrees after stopping");
        Assert.True(_pose.Offsets[model.IndexOf(HorseParts.Body)].Length() < 0.03f);
    }

    [Fact]
    public void GallopSwingsWiderAndFasterThanWalk()
    {
        var poser = new HorsePoser(HorsePoserTuning.Adult);
        (float Widest, int Crossings) Measure(float speed)
        {
            _animator.SetFloat(AnimParams.Speed, speed);
            // Two seconds of settling come before the measuring, so the change from the previous
            // speed doesn't blur the result.
            Step(poser, _horse, 120);
            float widest = 0f, prev = 0f;
            var crossings = 0;
            var leg = _horse.IndexOf(HorseParts.LegFrontLeft);
            for (var i = 0; i < 240; i++)
            {
                Step(poser, _horse);
                var x = _pose.Rotations[leg].X;
                // X changes sign as the leg passes through straight, twice in a full swing, so the
                // number of crossings over the same 240 frames stands for stride rate.
                if (i > 0 && MathF.Sign(x) != MathF.Sign(prev)) crossings++;
                prev = x;
                widest = MathF.Max(widest, AngleDeg(_pose.Rotations[leg]));
            }
            return (widest, crossings);
        }
        var walk = Measure(0.2f);
        var gallop = Measure(1f);
        Assert.True(gallop.Widest > walk.Widest + 8f, $"walk {walk.Widest}, gallop {gallop.Widest}");
        Assert.True(gallop.Crossings > walk.Crossings, $"walk {walk.Crossings}, gallop {gallop.Crossings}");
    }

    // Parameter flips that must ease in: horse triggers and bools, person bools, layers and triggers.
    public static TheoryData<string, string> Flips() => new()
    {
        { "horse", "Speed" }, { "horse", "Eat" }, { "horse", "Sit" }, { "horse", "Jump" }, { "horse", "Lunge" }, { "horse", "Kick" },
        { "horse", "IceCream" }, { "horse", "Sad" }, { "foal", "Speed" }, { "foal", "Jump" },
        { "person", "Speed" }, { "person", "HorseRiding" }, { "person", "Carry" }, { "person", "Pickup" }, { "person", "Putdown" },
        { "person", "Rodeo" }, { "person", "Rest" }, { "person", "Archery" },
    };

    /// <summary>
    /// Turns one behaviour on or off by whatever means the animator needs for it: a float, a bool,
    /// a trigger or a layer weight. Eat and Sit hold until a second trigger ends them, so they have
    /// a different trigger for each direction.
    /// </summary>
    private void Flip(string param, bool on)
    {
        switch (param)
        {
            case "Speed": _animator.SetFloat(AnimParams.Speed, on ? 1f : 0f); break;
            case "Sad": _animator.SetFloat(AnimParams.Sad, on ? 1f : 0f); break;
            case "Eat": _animator.SetTrigger(on ? AnimParams.Eat : AnimParams.StopEating); break;
            case "Sit": _animator.SetTrigger(on ? AnimParams.Sit : AnimParams.Standup); break;
            // These end by themselves, so switching off does nothing. The name is passed on as the
            // trigger, so it must match the animator's own spelling.
            case "Jump" or "Lunge" or "Kick" or "Pickup" or "Putdown": if (on) _animator.SetTrigger(param); break;
            case "Carry": _animator.SetLayerWeight(AnimParams.CarryLayer, on ? 1f : 0f); break;
            case "Archery":
                _animator.SetLayerWeight(AnimParams.ArcheryLayer, on ? 1f : 0f);
                // The shot is a trigger on top of the layer, so it is fired only when switching
                // on; lowering the weight is enough to end it.
                if (on) _animator.SetTrigger(AnimParams.Shoot);
                break;
            // Both bools change together, so the rodeo pose is tested on top of the riding pose.
            case "Rodeo": _animator.SetBool(AnimParams.HorseRiding, on); _animator.SetBool(AnimParams.Rodeo, on); break;
            // IceCream, HorseRiding and Rest arrive here, and the name itself is used as the bool
            // parameter.
            default: _animator.SetBool(param, on); break;
        }
    }

    [Theory]
    [MemberData(nameof(Flips))]
    public void FlippingAParameterEasesThePoseWithoutJumps(string subject, string param)
    {
        var (model, poser) = subject switch
        {
            "horse" => (_horse, (IModelPoser)new HorsePoser(HorsePoserTuning.Adult)),
            "foal" => (_foal, new HorsePoser(HorsePoserTuning.Foal)),
            _ => (_person, (IModelPoser)new PersonPoser()),
        };
        // Comes before the copies because posing is what sizes the buffer, and it gives the poser
        // a few frames to reach its rest pose.
        Step(poser, model, 10);
        var parts = model.Parts.Count;
        var prevRot = new Quaternion[parts];
        var prevOff = new Vector3[parts];
        var rest = new Quaternion[parts];
        Array.Copy(_pose.Rotations, rest, parts);
        float worstTurn = 0f, worstMove = 0f, furthest = 0f;
        var worstPart = "";
        // Both directions share the same limits, so easing out is held to the same standard as
        // easing in.
        foreach (var on in new[] { true, false })
        {
            Array.Copy(_pose.Rotations, prevRot, parts);
            Array.Copy(_pose.Offsets, prevOff, parts);
            Flip(param, on);
            for (var f = 0; f < 90; f++)
            {
                Step(poser, model);
                for (var i = 0; i < parts; i++)
                {
                    var turn = AngleBetweenDeg(prevRot[i], _pose.Rotations[i]);
                    if (turn > worstTurn) (worstTurn, worstPart) = (turn, model.Parts[i].Name);
                    worstMove = MathF.Max(worstMove, Vector3.Distance(prevOff[i], _pose.Offsets[i]));
                    // Measured from the rest pose, not the previous frame. Without it a poser that
                    // ignored the parameter would pass the smoothness limits perfectly.
                    furthest = MathF.Max(furthest, AngleBetweenDeg(rest[i], _pose.Rotations[i]));
                }
                Array.Copy(_pose.Rotations, prevRot, parts);
                Array.Copy(_pose.Offsets, prevOff, parts);
            }
        }
        // The flip must show (a clear pose change) but never in one big step.
        Assert.True(furthest > 15f, $"{param} barely moves anything ({furthest} degrees)");
        // At 60 frames a second, 12 degrees a frame is a turn of 720 degrees a second, so quick
        // moves pass but a snap to a new pose doesn't.
        Assert.True(worstTurn < 12f, $"{param}: {worstPart} turned {worstTurn} degrees in one frame");
        Assert.True(worstMove < 0.06f, $"{param}: a part moved {worstMove} in one frame");
    }

    [Fact]
    public void TriggersAreTakenOnceAndOneShotsEndBackAtRest()
    {
        var poser = new HorsePoser(HorsePoserTuning.Adult);
        var body = _horse.IndexOf(HorseParts.Body);
        Step(poser, _horse, 10);
        _animator.SetTrigger(AnimParams.Jump);
        Step(poser, _horse);
        // The poser itself clears the trigger on the first frame it sees it; if it stayed set, the
        // jump would start over.
        Assert.False(_animator.IsTriggerSet(AnimParams.Jump));
        var peak = 0f;
        // With the frame above this makes 61 frames, so the horse has about one second to rise
        // past 0.3 and land again.
        for (var i = 0; i < 60; i++) { Step(poser, _horse); peak = MathF.Max(peak, _pose.Offsets[body].Y); }
        Assert.True(peak > 0.3f, $"jump peaks at {peak}");
        Assert.True(MathF.Abs(_pose.Offsets[body].Y) < 0.03f, "still in the air after the jump");

        // Eating holds the head down until told to stop.
        var neck = _horse.IndexOf(HorseParts.Neck);
        _animator.SetTrigger(AnimParams.Eat);
        // Two seconds, longer than the jump was given, so a poser that treated eating as a
        // one-shot could have brought the head up by now.
        Step(poser, _horse, 120);
        Assert.True(AngleDeg(_pose.Rotations[neck]) > 40f);
        _animator.SetTrigger(AnimParams.StopEating);
        Step(poser, _horse, 120);
        Assert.True(AngleDeg(_pose.Rotations[neck]) < 12f);
    }

    [Fact]
    public void RiderSitsOnTheModelOriginAndCarryingLiftsBothArms()
    {
        var poser = new PersonPoser();
        var hips = _person.IndexOf(PersonParts.Hips);
        _animator.SetBool(AnimParams.HorseRiding, true);
        Step(poser, _person, 120);
        // Riding has to lower the hips by nearly their whole rest height. With a pivot at 0.9, for
        // instance, the offset must lie between -0.9 and -0.75.
        var seat = _person.Parts[hips].Pivot.Y + _pose.Offsets[hips].Y;
        Assert.InRange(seat, 0f, 0.15f);

        _animator.SetBool(AnimParams.HorseRiding, false);
        _animator.SetLayerWeight(AnimParams.CarryLayer, 1f);
        Step(poser, _person, 120);
        // Carrying alone must leave the hips at standing height, which also shows that the riding
        // offset has faded out.
        Assert.InRange(_pose.Offsets[hips].Y, -0.02f, 0.02f);
        foreach (var arm in new[] { PersonParts.ArmLeft, PersonParts.ArmRight })
            Assert.True(AngleDeg(_pose.Rotations[_person.IndexOf(arm)]) > 25f, arm);
    }

    [Fact]
    public void PosingAllocatesNothingOnceWarm()
    {
        var cases = new (ModelDefinition Model, IModelPoser Poser)[]
        {
            (_horse, new HorsePoser(HorsePoserTuning.Adult)), (_foal, new HorsePoser(HorsePoserTuning.Foal)), (_person, new PersonPoser()),
        };
        string[] triggers = { AnimParams.Jump, AnimParams.Eat, AnimParams.Lunge, AnimParams.Pickup, AnimParams.Putdown, AnimParams.Sit, AnimParams.Kick };
        foreach (var (model, poser) in cases)
        {
            _animator.SetFloat(AnimParams.Speed, 0.7f);
            _animator.SetBool(AnimParams.HorseRiding, false);
            // Five unmeasured frames absorb first-use costs, such as resizing the shared buffer
            // for this model.
            Step(poser, model, 5);
            long allocated = 0;
            for (var i = 0; i < 300; i++)
            {
                // Frames 0, 40, 80 and so on to 280 fire the seven triggers in turn, then Jump
                // once more.
                if (i % 40 == 0) _animator.SetTrigger(triggers[i / 40 % triggers.Length]);
                // Stopping and mounting halfway brings those transitions into the measured frames
                // as well.
                if (i == 150) { _animator.SetFloat(AnimParams.Speed, 0f); _animator.SetBool(AnimParams.HorseRiding, true); }
                // Only the Pose call sits between the two readings, so allocations in the
                // animator's setters or in the test itself aren't counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                poser.Pose(model, _animator, _renderer, _time, Dt, _pose);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                _time += Dt;
            }
            Assert.Equal(0, allocated);
        }
    }

    [Fact]
    public void PosersIdleWithoutAnAnimator()
    {
        var poser = new HorsePoser(HorsePoserTuning.Adult);
        // Ten seconds with a null animator: the poser has no parameters to read and must behave as
        // if the horse were standing.
        for (var i = 0; i < 600; i++) { poser.Pose(_horse, null, _renderer, i * Dt, Dt, _pose); }
        Assert.All(_pose.Rotations, q => Assert.False(float.IsNaN(q.W)));
        Assert.True(MaxLegAngle(_horse, true) < 3f);
        new PersonPoser().Pose(_person, null, _renderer, 0f, Dt, _pose);
        // The buffer was last used for the horse, so its length has to follow the model now being
        // posed.
        Assert.Equal(_person.Parts.Count, _pose.Rotations.Length);
    }
}
