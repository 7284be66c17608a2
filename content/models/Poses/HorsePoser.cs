using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using static Hoofhaven.Content.Models.Poses.PoseMath;

namespace Hoofhaven.Content.Models.Poses;

/// <summary>Gait speeds and sizes of a horse poser; foals step quicker and bounce more.</summary>
public sealed record HorsePoserTuning(float WalkRate, float TrotRate, float GallopRate, float WalkSwing, float TrotSwing, float GallopSwing,
    float Bounce, float JumpHeight, float SitDrop)
{
    public static readonly HorsePoserTuning Adult = new(0.95f, 1.5f, 2.0f, 20f, 26f, 38f, 1f, 0.5f, 0.34f);
    public static readonly HorsePoserTuning Foal = new(1.25f, 1.9f, 2.5f, 22f, 30f, 40f, 1.4f, 0.35f, 0.24f);
}

/*
 * Poses a horse from its animator. The float "Speed" (0 standing, about 1 at full gallop) blends
 * walk, trot and gallop: one cycle phase runs for all legs, each gait puts the legs at its own
 * offsets in the cycle, and the gait weights come from a smoothed speed, so changing speed never
 * snaps. Triggers start eased one-shots (jump, rear, kick) or move eased targets (eat, sit).
 * With no speed the horse idles: a slow weight shift, a cocked hind leg, ear twitches, tail flicks.
 * Everything smoothed lives in PoseBuffer.State, so one poser serves every horse.
 */
public sealed class HorsePoser : IModelPoser
{
    private const int SInit = 0, SPhase = 1, SSpeed = 2, SEat = 3, SEatTarget = 4, SSit = 5, SSitTarget = 6;
    private const int SJump = 7, SLunge = 8, SKick = 9, SSeed = 10, SWing = 11, SWalk = 12, STrot = 13, SGallop = 14, SSad = 15;

    private sealed class Rig
    {
        public int Body, Neck, Head, EarLeft, EarRight, Tail, WingLeft, WingRight;
        public readonly int[] Legs = new int[4];
        public readonly int[] Shins = new int[4];
    }

    // Leg order: front left, front right, back left, back right; offsets within the cycle per gait.
    private static readonly float[] _walkOffsets = { 0.25f, 0.75f, 0f, 0.5f };
    private static readonly float[] _trotOffsets = { 0f, 0.5f, 0.5f, 0f };
    private static readonly float[] _gallopOffsets = { 0.55f, 0.65f, 0f, 0.1f };

    private readonly HorsePoserTuning _tuning;
    private readonly Dictionary<ModelDefinition, Rig> _rigs = new(ReferenceEqualityComparer.Instance);
    private int _instances;

    public HorsePoser(HorsePoserTuning tuning) => _tuning = tuning;

    public void Pose(ModelDefinition model, Animator? animator, ModelRenderer renderer, float time, float deltaTime, PoseBuffer pose)
    {
        var rig = RigFor(model);
        pose.EnsureSize(model.Parts.Count);
        pose.Reset();
        var s = pose.State;
        var dt = Math.Clamp(deltaTime, 0f, 0.1f);
        if (s[SInit] == 0f)
        {
            Array.Clear(s);
            s[SInit] = 1f;
            s[SJump] = s[SLunge] = s[SKick] = -1f;
            s[SWalk] = 1f;
            s[SSeed] = (_instances++ * 0.618034f) % 1f * 100f;
        }

        var speedTarget = 0f;
        if (animator != null)
        {
            speedTarget = Math.Clamp(MathF.Abs(animator.GetFloat(AnimParams.Speed)), 0f, 1.5f);
            if (animator.ConsumeTrigger(AnimParams.Eat)) s[SEatTarget] = 1f;
            if (animator.ConsumeTrigger(AnimParams.StopEating)) s[SEatTarget] = 0f;
            if (animator.ConsumeTrigger(AnimParams.Sit)) s[SSitTarget] = 1f;
            if (animator.ConsumeTrigger(AnimParams.Standup)) s[SSitTarget] = 0f;
            if (animator.ConsumeTrigger(AnimParams.Jump)) s[SJump] = 0f;
            if (animator.ConsumeTrigger(AnimParams.Lunge)) s[SLunge] = 0f;
            if (animator.ConsumeTrigger(AnimParams.Kick)) s[SKick] = 0f;
        }
        var eatTarget = MathF.Max(s[SEatTarget], animator != null && animator.GetBool(AnimParams.IceCream) ? 0.6f : 0f);
        if (speedTarget > 0.25f) eatTarget = 0f;

        s[SSpeed] = Ease(s[SSpeed], speedTarget, 5f, dt);
        s[SEat] = Ease(s[SEat], eatTarget, 4f, dt);
        s[SSit] = Ease(s[SSit], s[SSitTarget], 2.5f, dt);
        // A sad horse hangs its head and ears; it eases in and out like the other rests.
        s[SSad] = Ease(s[SSad], Math.Clamp(animator?.GetFloat(AnimParams.Sad) ?? 0f, 0f, 1f), 2f, dt);
        s[SJump] = Advance(s[SJump], AnimParams.JumpDuration, dt);
        s[SLunge] = Advance(s[SLunge], AnimParams.LungeDuration, dt);
        s[SKick] = Advance(s[SKick], AnimParams.KickDuration, dt);

        var sp = s[SSpeed];
        var moving = SmoothStep(0.02f, 0.14f, sp);
        // Gait weights ease on their own: crossing from one gait to the next takes a moment even when speed changes fast.
        var gallopTarget = SmoothStep(0.55f, 0.75f, sp);
        var trotTarget = SmoothStep(0.3f, 0.45f, sp) * (1f - gallopTarget);
        s[SWalk] = Ease(s[SWalk], 1f - trotTarget - gallopTarget, 3f, dt);
        s[STrot] = Ease(s[STrot], trotTarget, 3f, dt);
        s[SGallop] = Ease(s[SGallop], gallopTarget, 3f, dt);
        float walk = s[SWalk], trot = s[STrot], gallop = s[SGallop];
        var rate = walk * _tuning.WalkRate + trot * _tuning.TrotRate + gallop * _tuning.GallopRate;
        s[SPhase] = Wrap01(s[SPhase] + rate * (0.7f + 0.3f * MathF.Min(sp, 1f)) * dt * moving);
        var phase = s[SPhase];
        var idle = 1f - moving;
        var t = time + s[SSeed];

        var jump = s[SJump] < 0 ? 0f : Bell(s[SJump] / AnimParams.JumpDuration);
        var jumpArc = s[SJump] < 0 ? 0f : MathF.Sin(MathF.PI * s[SJump] / AnimParams.JumpDuration);
        var jumpPitch = s[SJump] < 0 ? 0f : -12f * MathF.Sin(MathF.Tau * s[SJump] / AnimParams.JumpDuration) * jump;
        var lunge = s[SLunge] < 0 ? 0f : Bell(s[SLunge] / AnimParams.LungeDuration);
        var kick = s[SKick] < 0 ? 0f : Bell(s[SKick] / AnimParams.KickDuration);
        var sit = s[SSit];
        var eat = s[SEat];

        // Legs: each gait's swing at the leg's own point in the cycle; a leg bends while it swings forward.
        for (var i = 0; i < 4; i++)
        {
            float swing = 0f, bend = 0f;
            AddGait(phase + _walkOffsets[i], walk * _tuning.WalkSwing, ref swing, ref bend);
            AddGait(phase + _trotOffsets[i], trot * _tuning.TrotSwing, ref swing, ref bend);
            AddGait(phase + _gallopOffsets[i], gallop * _tuning.GallopSwing, ref swing, ref bend);
            swing *= moving;
            bend *= moving;
            var front = i < 2;
            float legX = -swing, shinX = bend * (front ? 1.3f : 1f);
            // Tricks and rests, each already eased to 0 at its ends.
            legX += front ? -40f * jump - 55f * lunge + 18f * MathF.Sin(t * 14f) * lunge + 24f * sit : 35f * jump + 30f * lunge + 60f * kick - 75f * sit;
            shinX += front ? 80f * jump + 75f * lunge : 40f * jump - 20f * kick + 115f * sit;
            if (!front && i == 2) shinX += 14f * idle * SmoothStep(0.3f, 0.7f, 0.5f + 0.5f * MathF.Sin(t * 0.23f)) * (1f - sit);
            Set(pose, rig.Legs[i], Rot(legX));
            Set(pose, rig.Shins[i], Rot(shinX));
        }

        // Body: bob with the stride, rock in gallop, lift in a jump, rear back, sit down.
        var bob = walk * 0.015f * MathF.Cos(MathF.Tau * 2f * phase) + trot * 0.045f * MathF.Abs(Wave(phase)) + gallop * 0.06f * Wave(phase + 0.2f);
        bob *= moving * _tuning.Bounce;
        var bodyPitch = gallop * moving * 5f * Wave(phase) + jumpPitch - 38f * lunge + 12f * kick - 24f * sit;
        var bodyRoll = idle * 1.5f * MathF.Sin(t * 0.6f) * (1f - sit);
        if (rig.Body >= 0)
        {
            pose.Rotations[rig.Body] = Rot(bodyPitch, 0f, bodyRoll);
            pose.Offsets[rig.Body] = new Vector3(idle * 0.015f * MathF.Sin(t * 0.6f),
                bob + jumpArc * _tuning.JumpHeight + 0.28f * lunge - _tuning.SitDrop * sit,
                -0.25f * lunge - 0.22f * sit);
        }

        // Neck and head: nod with the stride, graze, look up while rearing, chew.
        var nod = (walk * 4f * MathF.Sin(MathF.Tau * 2f * phase) + trot * 3f * Wave(2f * phase) + gallop * 7f * Wave(phase + 0.1f)) * moving;
        var sad = s[SSad] * (1f - eat);
        var neckX = nod + 32f * sad + 55f * eat - 15f * lunge - 10f * jump + 12f * sit + idle * 2.5f * MathF.Sin(t * 0.4f) - bodyPitch * 0.4f;
        var headX = 14f * sad + 28f * eat + 4f * MathF.Sin(t * 9f) * eat - 6f * lunge + 10f * kick;
        Set(pose, rig.Neck, Rot(neckX, idle * 6f * MathF.Sin(t * 0.27f) * (1f - eat)));
        Set(pose, rig.Head, Rot(headX));

        // Ears twitch now and then; the tail flicks at rest and streams out at speed.
        var twitch = Bell(Wrap01(t * 0.31f) * 5f);
        Set(pose, rig.EarLeft, Rot(-10f * moving + 25f * sad, 0f, -18f * twitch - 30f * sad));
        Set(pose, rig.EarRight, Rot(-10f * moving + 25f * sad, 0f, 18f * Bell(Wrap01(t * 0.23f + 0.5f) * 5f) + 30f * sad));
        var flickT = Wrap01(t * 0.27f) * 4f;
        var flick = Bell(flickT) * MathF.Sin(flickT * MathF.Tau * 3f);
        var tailYaw = 28f * flick * idle + moving * 6f * Wave(phase);
        var tailX = 25f * gallop * moving + 10f * trot * moving + 20f * jump + 15f * kick - 10f * sit;
        Set(pose, rig.Tail, Rot(tailX, tailYaw, 6f * flick * idle));

        // Wings beat faster with speed and fold down at rest.
        if (rig.WingLeft >= 0 || rig.WingRight >= 0)
        {
            s[SWing] = Wrap01(s[SWing] + (0.35f + 1.2f * MathF.Min(sp, 1f)) * dt);
            var beat = (8f + 24f * moving + 20f * jump) * Wave(s[SWing]) + 10f * moving;
            Set(pose, rig.WingRight, Rot(0f, 0f, beat));
            Set(pose, rig.WingLeft, Rot(0f, 0f, -beat));
        }
    }

    private static void AddGait(float legPhase, float amplitude, ref float swing, ref float bend)
    {
        if (amplitude <= 0f) return;
        var a = MathF.Tau * legPhase;
        swing += amplitude * MathF.Sin(a);
        bend += amplitude * 0.9f * MathF.Max(0f, MathF.Cos(a));
    }

    private static void Set(PoseBuffer pose, int part, Quaternion rotation)
    {
        if (part >= 0) pose.Rotations[part] = rotation;
    }

    private Rig RigFor(ModelDefinition model)
    {
        if (_rigs.TryGetValue(model, out var rig)) return rig;
        rig = new Rig
        {
            Body = model.IndexOf(HorseParts.Body), Neck = model.IndexOf(HorseParts.Neck), Head = model.IndexOf(HorseParts.Head),
            EarLeft = model.IndexOf(HorseParts.EarLeft), EarRight = model.IndexOf(HorseParts.EarRight), Tail = model.IndexOf(HorseParts.Tail),
            WingLeft = model.IndexOf(HorseParts.WingLeft), WingRight = model.IndexOf(HorseParts.WingRight),
        };
        string[] legs = { HorseParts.LegFrontLeft, HorseParts.LegFrontRight, HorseParts.LegBackLeft, HorseParts.LegBackRight };
        string[] shins = { HorseParts.ShinFrontLeft, HorseParts.ShinFrontRight, HorseParts.ShinBackLeft, HorseParts.ShinBackRight };
        for (var i = 0; i < 4; i++) { rig.Legs[i] = model.IndexOf(legs[i]); rig.Shins[i] = model.IndexOf(shins[i]); }
        _rigs[model] = rig;
        return rig;
    }
}
