using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using static Hoofhaven.Content.Models.Poses.PoseMath;

namespace Hoofhaven.Content.Models.Poses;

/*
 * Poses a person from its animator: "Speed" blends standing, walking and running; the bool
 * "HorseRiding" seats the person (the seat lands on the model's origin, where the horse's rider
 * spot puts it); layer 1's weight raises the carrying arms; "Pickup" and "Putdown" play a short
 * eased bend; "Rodeo" waves an arm, layer 2 and "Shoot" draw a bow, "Rest" sits a worker down.
 * "CycleOffset" shifts the idle breathing so figures side by side do not move in step.
 * Every blend is eased in PoseBuffer.State, so flipping a parameter never snaps the pose.
 */
public sealed class PersonPoser : IModelPoser
{
    public const float GestureDuration = 0.45f, ShotDuration = 0.35f;
    private const int SInit = 0, SPhase = 1, SSpeed = 2, SRide = 3, SCarry = 4, SPick = 5, SPut = 6, SRodeo = 7, SRest = 8, SArchery = 9, SShot = 10, SSeed = 11;

    private sealed class Rig { public int Hips, Torso, Head, ArmLeft, ArmRight, LegLeft, LegRight; }

    private readonly Dictionary<ModelDefinition, Rig> _rigs = new(ReferenceEqualityComparer.Instance);
    private int _instances;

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
            s[SPick] = s[SPut] = s[SShot] = -1f;
            s[SSeed] = (_instances++ * 0.618034f) % 1f;
        }

        float speedTarget = 0f, rideTarget = 0f, carryTarget = 0f, rodeoTarget = 0f, restTarget = 0f, archeryTarget = 0f, offset = s[SSeed];
        if (animator != null)
        {
            speedTarget = Math.Clamp(MathF.Abs(animator.GetFloat(AnimParams.Speed)), 0f, 1.5f);
            rideTarget = animator.GetBool(AnimParams.HorseRiding) ? 1f : 0f;
            carryTarget = animator.GetLayerWeight(AnimParams.CarryLayer);
            archeryTarget = animator.GetLayerWeight(AnimParams.ArcheryLayer);
            rodeoTarget = animator.GetBool(AnimParams.Rodeo) && rideTarget > 0f ? 1f : 0f;
            restTarget = animator.GetBool(AnimParams.Rest) ? 1f : 0f;
            offset += animator.GetFloat(AnimParams.CycleOffset);
            if (animator.ConsumeTrigger(AnimParams.Pickup)) s[SPick] = 0f;
            if (animator.ConsumeTrigger(AnimParams.Putdown)) s[SPut] = 0f;
            if (animator.ConsumeTrigger(AnimParams.Shoot)) s[SShot] = 0f;
            animator.ConsumeTrigger(AnimParams.IdleStart);
        }
        var seated = MathF.Max(s[SRide], s[SRest]);
        s[SSpeed] = Ease(s[SSpeed], speedTarget, 6f, dt);
        s[SRide] = Ease(s[SRide], rideTarget, 5f, dt);
        s[SCarry] = Ease(s[SCarry], carryTarget, 6f, dt);
        s[SRodeo] = Ease(s[SRodeo], rodeoTarget, 2.5f, dt);
        s[SRest] = Ease(s[SRest], restTarget, 3f, dt);
        s[SArchery] = Ease(s[SArchery], archeryTarget, 5f, dt);
        s[SPick] = Advance(s[SPick], GestureDuration, dt);
        s[SPut] = Advance(s[SPut], GestureDuration, dt);
        s[SShot] = Advance(s[SShot], ShotDuration, dt);

        var sp = s[SSpeed];
        var moving = SmoothStep(0.03f, 0.15f, sp) * (1f - seated);
        var run = SmoothStep(0.55f, 0.85f, sp);
        s[SPhase] = Wrap01(s[SPhase] + (1.4f + 0.6f * run) * (0.6f + 0.4f * MathF.Min(sp, 1f)) * dt * moving);
        var ph = s[SPhase];
        var ride = s[SRide];
        var rest = s[SRest] * (1f - ride);
        var carry = s[SCarry] * (1f - ride);
        var archery = s[SArchery];
        var pick = s[SPick] < 0 ? 0f : Bell(s[SPick] / GestureDuration);
        var put = s[SPut] < 0 ? 0f : Bell(s[SPut] / GestureDuration);
        var shot = s[SShot] < 0 ? 0f : Bell(s[SShot] / ShotDuration);
        var rodeo = s[SRodeo];
        var gesture = MathF.Max(pick, put) * (1f - ride);
        var breathe = MathF.Sin(MathF.Tau * (time * 0.35f + offset));

        var legAmp = (30f + 15f * run) * moving;
        var armAmp = (24f + 26f * run) * moving;
        var stride = Wave(ph);

        // Legs: stride, or forward and apart astride a horse, or forward on a seat.
        var legLeft = -legAmp * stride - 75f * ride - 85f * rest - 10f * gesture;
        var legRight = legAmp * stride - 75f * ride - 85f * rest - 10f * gesture;
        Set(pose, rig.LegLeft, Rot(legLeft, 0f, -28f * ride));
        Set(pose, rig.LegRight, Rot(legRight, 0f, 28f * ride));

        // Arms: swing opposite the legs, then layers: carrying, reins, rodeo wave, bow, reaching down.
        var wave = 150f + 20f * MathF.Sin(time * 9f);
        float armL = armAmp * stride * (1f - carry), armR = -armAmp * stride * (1f - carry);
        armL += 40f * carry - 45f * ride - 35f * rest - 65f * gesture - 85f * archery;
        armR += 40f * carry - 45f * ride * (1f - rodeo) - 10f * rodeo - 35f * rest - 65f * gesture - 85f * archery + 25f * shot * archery;
        var armLz = -18f * carry - 6f * ride + 8f * archery - 4f * breathe * (1f - moving);
        var armRz = 18f * carry + 6f * ride + wave * rodeo + 20f * archery * (1f - shot) + 4f * breathe * (1f - moving);
        Set(pose, rig.ArmLeft, Rot(armL, 0f, armLz));
        Set(pose, rig.ArmRight, Rot(armR, -25f * archery, armRz));

        // Body: bob and lean into a run, bend for pick-ups, sit on a seat or a saddle.
        var bob = (0.025f + 0.03f * run) * MathF.Abs(stride) * moving;
        if (rig.Hips >= 0)
        {
            var seatDrop = -PersonModels.HipHeight + 0.08f;
            pose.Offsets[rig.Hips] = new Vector3(0, bob + seatDrop * ride + (seatDrop + 0.38f) * rest - 0.08f * gesture + 0.03f * ride * MathF.Abs(Wave(time * 1.6f)) * SmoothStep(0.1f, 0.5f, sp), 0);
            pose.Rotations[rig.Hips] = Rot(0f, 8f * stride * moving, 0f);
        }
        var torsoX = 9f * run * moving + 32f * gesture - 8f * rest + 6f * ride;
        Set(pose, rig.Torso, Rot(torsoX, -8f * stride * moving + 30f * archery, 0f));
        if (rig.Torso >= 0) pose.Scales[rig.Torso] = new Vector3(1f, 1f + 0.015f * breathe * (1f - moving), 1f);
        Set(pose, rig.Head, Rot(-torsoX * 0.5f + 16f * rest + 3f * breathe, -25f * archery, 3f * MathF.Sin(time * 0.5f + offset * 6f) * (1f - moving)));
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
            Hips = model.IndexOf(PersonParts.Hips), Torso = model.IndexOf(PersonParts.Torso), Head = model.IndexOf(PersonParts.Head),
            ArmLeft = model.IndexOf(PersonParts.ArmLeft), ArmRight = model.IndexOf(PersonParts.ArmRight),
            LegLeft = model.IndexOf(PersonParts.LegLeft), LegRight = model.IndexOf(PersonParts.LegRight),
        };
        _rigs[model] = rig;
        return rig;
    }
}
