/*
 * Checks the cameras by stepping a simulated world and reading where they end up: framing chosen
 * by overlapping zones, the rig that follows the player, the cut-scene flight, signs that face the
 * camera and the barn roof that fades. Each test builds its own small scene in code and moves
 * objects by setting positions, then steps frames so that triggers and easing can react. Targets
 * and flags change at once while poses and alpha follow over time, so many tests check the first
 * right after a move and the second after a wait.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Game;

public sealed class CameraOperatorTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Distance 20 and yaw 0 are what the rig must return to outside all zones, so the zones in the
    /// walks use 10 and 30 to be told apart from it.
    /// </summary>
    private static readonly CameraValues _defaults = new(new Vector3(0, 0, -20), new Vector3(52, 0, 0));

    private static CameraOperator Rig(PriorityMode mode)
    {
        // The rig is assembled while inactive, so the operator first wakes with its mode, camera
        // and defaults in place. The small trigger sphere is what the zones detect; its radius of
        // 0.5 means that a rig at x = 2 touches only A and one at x = 7 touches both.
        var rig = new GameObject("rig");
        rig.SetActive(false);
        var trigger = rig.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var camera = new GameObject("camera");
        camera.Transform.SetParent(rig.Transform, false);
        var op = rig.AddComponent<CameraOperator>();
        op.PriorityMode = mode;
        op.Camera = camera.Transform;
        op.SetDefaults(_defaults);
        rig.SetActive(true);
        return op;
    }

    // Zones A (x 0..10) and B (x 5..15) overlap between 5 and 10.
    private static void Zone(string name, float centreX, float distance, float yaw)
    {
        // The box is 10 wide around its centre, so centre 5 covers 0 to 10 and centre 10 covers 5
        // to 15. The distance becomes a negative Z offset, since the camera sits behind its pivot.
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(centreX, 0, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 10);
        go.AddComponent<CameraOperatorZone>().ZoneValues = new CameraValues(new Vector3(0, 0, -distance), new Vector3(52, yaw, 0));
    }

    /// <summary>
    /// Stepping back from 7 to 2 leaves B, so A frames again even though it was entered first, and
    /// at -8 no zone is left and the defaults return. The average row gives (10 + 30) / 2 = 20 and
    /// (0 + 90) / 2 = 45; its distance equals the default, so the yaw is what proves the mix.
    /// </summary>
    public static TheoryData<PriorityMode, float[], float, float> Walks() => new()
    {
        // mode, rig x positions walked in order, expected distance and yaw heading for at the last one
        { PriorityMode.Newest, new[] { 2f, 7f }, 30f, 90f },
        { PriorityMode.Newest, new[] { 2f, 7f, 2f }, 10f, 0f },
        { PriorityMode.Newest, new[] { 2f, 7f, 2f, -8f }, 20f, 0f },
        { PriorityMode.Oldest, new[] { 2f, 7f }, 10f, 0f },
        { PriorityMode.Average, new[] { 2f, 7f }, 20f, 45f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void ZonesEnteredAndLeftChooseTheFramingByPriority(PriorityMode mode, float[] walk, float distance, float yaw)
    {
        var op = Rig(mode);
        Zone("A", 5, 10, 0);
        Zone("B", 10, 30, 90);
        // The rig is built at the origin, on the edge of A, and is moved clear before the first
        // frame so that the walk decides the order of entry.
        op.Transform.Position = new Vector3(-8, 0, 0);
        _t.Frames(2);
        foreach (var x in walk)
        {
            op.Transform.Position = new Vector3(x, 0, 0);
            // The order of entry decides the result, so every stop gets its own frames for the
            // triggers to report before the next move.
            _t.Frames(2);
        }
        var target = op.Target();
        Assert.Equal(-distance, target.CameraOffset.Z, 3);
        Assert.Equal(yaw, target.PivotRotation.Y, 3);

        // The target is exact at once, but the camera only approaches it, so the pose is compared
        // after four seconds and with fewer decimals.
        _t.Seconds(4);
        Assert.Equal(-distance, op.Camera!.LocalPosition.Z, 1);
        Assert.Equal(yaw, MathX.ToEuler(op.Transform.Rotation).Y, 0);
    }

    /// <summary>
    /// SmoothTime works as a rate and not as a duration: a frame covers SmoothTime × Dt of what
    /// remains, so a larger value arrives sooner. The steps shrink as the gap closes, which is why
    /// the expected value starts from the offset measured one frame earlier.
    /// </summary>
    [Fact]
    public void TheFramingCoversSmoothTimeTimesTheFrameOfTheRemainingWay()
    {
        var op = Rig(PriorityMode.Newest);
        op.SmoothTime = 4f;
        Zone("A", 0, 10, 0);
        _t.Frames(2);
        var before = op.CurrentValues.CameraOffset.Z;
        _t.Frames(1);
        var u = 4f * DetectorTestWorld.Dt;
        Assert.Equal(before + (-10f - before) * u, op.CurrentValues.CameraOffset.Z, 4);
    }

    /// <summary>
    /// The player stands at height 3, yet the rig must stay at 0, so only the ground position is
    /// followed. After half a second it has to be at least halfway but not there yet, which rules
    /// out both a sluggish rig and one that jumps. Snap is checked without stepping a frame,
    /// because it has to place the rig immediately.
    /// </summary>
    [Fact]
    public void TheRigGlidesAfterItsTargetOnTheGroundWithoutOvershooting()
    {
        var rig = new GameObject("rig").AddComponent<CameraFollow>();
        var player = new GameObject("player").Transform;
        player.Position = new Vector3(10, 3, 0);
        rig.Target = player;
        var xs = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            _t.Frames(1);
            xs.Add(rig.Transform.Position.X);
            Assert.Equal(0f, rig.Transform.Position.Y);
        }
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second >= p.First && p.Second <= 10f));
        Assert.Equal(10f, xs[^1], 2);
        Assert.InRange(xs[(int)(0.5f / DetectorTestWorld.Dt)], 5f, 9.9f);

        player.Position = new Vector3(-30, 0, 4);
        rig.Snap();
        Assert.Equal(new Vector3(-30, 0, 4), rig.Transform.Position);
    }

    // ---- the cut-scene camera ----

    private static Menu ShownMenu()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var menu = UiBuilder.Menu<Menu>(canvas.Transform, "Hud", out _);
        menu.ShowImmediately();
        return menu;
    }

    /// <summary>
    /// Plays a cut scene in the order a caller would: input off and menus closed before the flight,
    /// menus shown again after the return. It never turns input back on itself, so when a test sees
    /// input enabled, the return flight did it. The log entries mark the end of each leg.
    /// </summary>
    private IEnumerator Show(CutsceneUtils.CameraTransitioner camera, CutsceneUtils.MenuHider menus, List<string> log)
    {
        GameManager.DisableInput();
        menus.CloseShownMenus();
        yield return camera.TransitionToTargetCoroutine();
        log.Add("arrived");
        yield return camera.TransitionBackCoroutine(true);
        log.Add("back");
        menus.ShowClosedMenus();
    }

    /// <summary>
    /// The three cameras are built first because the transitioner is given no camera and has to
    /// find the cut-scene one when it is constructed. The test then follows one flight through its
    /// stages and compares the end with the pose noted at the start.
    /// </summary>
    [Fact]
    public void ACutsceneCutsInvisiblyFliesToTheTargetAndBackWithItsLayersLensInputAndMenus()
    {
        var manager = PlayerRig.BuildMainCamera();
        var follow = PlayerRig.BuildCameraRig();
        var gameplay = follow.GetComponentInChildren<ManagedCamera>()!;
        var cutscene = PlayerRig.BuildCutsceneCamera();
        var menu = ShownMenu();
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(12, 6, 4);
        target.Rotation = MathX.FromEuler(40, 30, 0);
        // The view has to settle before its pose is recorded, or the comparison after the return
        // would measure the gameplay camera's own movement.
        _t.Frames(3);
        var render = manager.Camera!;
        var startPose = (render.Transform.Position, render.Transform.Rotation, render.FieldOfView);

        var camera = new CutsceneUtils.CameraTransitioner(null, target);
        Assert.Same(cutscene, camera.CutsceneCamera);
        var menus = new CutsceneUtils.MenuHider();
        var log = new List<string>();
        _t.World.Routines.Start(Show(camera, menus, log));
        _t.Frames(1);

        // The cut-scene camera takes over within one frame, but from the pose the gameplay camera
        // had. The switch therefore shows no jump, and the flight starts from what the player was
        // looking at.
        Assert.Equal(cutscene.VirtualCamera, manager.CameraBrain!.ActiveVirtualCamera);
        Assert.True(Vector3.Distance(startPose.Position, render.Transform.Position) < 0.2f, "the cut moved the view");
        Assert.Equal(CutsceneUtils.CameraTransitioner.DefaultCullingMask, render.CullingMask);
        Assert.False(menu.IsDisplayed);
        Assert.False(GameManager.InputEnabled);

        Assert.True(_t.FramesUntil(() => log.Contains("arrived"), 200));
        Assert.True(Vector3.Distance(target.Position, render.Transform.Position) < 0.01f);
        Assert.Equal(PlayerRig.CutsceneFieldOfView, render.FieldOfView, 1);

        // The two waits bracket the delay, one ending 0.1 seconds before it and the other 0.1
        // after. Full culling is already back at the first check, so the layers return before
        // input does.
        _t.Seconds(CutsceneUtils.CameraTransitioner.InputReturnDelay - 0.1f);
        Assert.False(GameManager.InputEnabled);
        Assert.Equal(Layers.Everything, render.CullingMask);
        _t.Seconds(0.2f);
        Assert.True(GameManager.InputEnabled);
        Assert.True(_t.FramesUntil(() => log.Contains("back"), 200));
        // The return ends on the cut-scene camera, so a few more frames are given for the gameplay
        // camera to be the active one again.
        _t.Frames(2);

        Assert.Equal(gameplay.VirtualCamera, manager.CameraBrain.ActiveVirtualCamera);
        Assert.True(Vector3.Distance(startPose.Position, render.Transform.Position) < 0.01f);
        Assert.Equal(startPose.FieldOfView, render.FieldOfView, 2);
        Assert.True(menu.IsDisplayed);
    }

    /// <summary>
    /// No cameras exist in this world and both arguments are null. Each leg must still last
    /// DefaultTime, with 0.05 seconds of margin here, so that a sequence waiting on it keeps its
    /// timing and the player is not left without input.
    /// </summary>
    [Fact]
    public void WithoutACameraOrTargetTheFlightsOnlyTakeTheirTimeAndStillGiveInputBack()
    {
        var camera = new CutsceneUtils.CameraTransitioner(null, null);
        var log = new List<string>();
        GameManager.DisableInput();
        _t.World.Routines.Start(Show(camera, new CutsceneUtils.MenuHider(), log));
        _t.Seconds(CutsceneUtils.CameraTransitioner.DefaultTime + 0.05f);
        Assert.Contains("arrived", log);
        _t.Seconds(CutsceneUtils.CameraTransitioner.DefaultTime + 0.05f);
        Assert.Contains("back", log);
        Assert.True(GameManager.InputEnabled);
    }

    // ---- view helpers ----

    public static TheoryData<Axis> Axes() => new() { Axis.XPositive, Axis.XNegative, Axis.YPositive, Axis.YNegative, Axis.ZPositive, Axis.ZNegative };

    /// <summary>
    /// The camera lies at (2, 8, -8) from the sign, a direction of about (0.17, 0.70, -0.70). It is
    /// on none of the world axes, so a sign that was not turned, or turned by the wrong axis,
    /// cannot pass by chance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Axes))]
    public void AFacerPointsItsAxisAtTheCamera(Axis axis)
    {
        var cam = new GameObject("cam").Transform;
        cam.Position = new Vector3(3, 8, -6);
        var facer = new GameObject("sign").AddComponent<CameraFacer>();
        facer.Camera = cam;
        facer.FacingAxis = axis;
        facer.Transform.Position = new Vector3(1, 0, 2);
        _t.Frames(1);
        var t = facer.Transform;
        var pointed = axis switch
        {
            Axis.XPositive => t.Right, Axis.XNegative => -t.Right,
            Axis.YPositive => t.Up, Axis.YNegative => -t.Up,
            Axis.ZPositive => t.Forward, _ => -t.Forward,
        };
        Assert.True(Vector3.Distance(Vector3.Normalize(cam.Position - t.Position), pointed) < 1e-3f, $"{axis} points {pointed}");
    }

    [Fact]
    public void TheBarnRoofStaysHiddenWalkingBetweenItsFloorBoxesAndComesBackOutside()
    {
        var barn = new GameObject("barn");
        barn.SetActive(false);
        var roof = new GameObject("roof");
        roof.Transform.SetParent(barn.Transform, false);
        var renderer = roof.AddComponent<Hoofhaven.Engine.Rendering.ModelRenderer>();
        // Boxes 4 wide at -2 and 2 cover -4 to 0 and 0 to 4, so they meet at 0. Walking from -0.5
        // to 0.5 leaves one as it enters the other, and the roof must not come back because of
        // that exit.
        foreach (var x in new[] { -2f, 2f })
        {
            var floor = new GameObject("floor");
            floor.Transform.SetParent(barn.Transform, false);
            floor.Transform.LocalPosition = new Vector3(x, 1, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
            floor.AddComponent<BarnRoofTogglerCollider>();
        }
        var toggler = barn.AddComponent<BarnRoofToggler>();
        toggler.BarnRoof = roof;
        barn.SetActive(true);
        var player = DetectorTestWorld.Walker("player", new Vector3(20, 0.5f, 0));
        _t.Frames(2);

        var shown = new List<bool>();
        foreach (var x in new[] { -3f, -0.5f, 0.5f, 3f })
        {
            player.Transform.Position = new Vector3(x, 0.5f, 0);
            _t.Frames(2);
            shown.Add(toggler.RoofShown);
        }
        Assert.DoesNotContain(true, shown);
        // RoofShown changes as soon as the player enters, but the roof object is switched off only
        // when the fade is over. On the way out it is the reverse: the object has to be active at
        // once so the fade in can be seen.
        _t.Seconds(BarnRoofToggler.FadeSeconds + 0.1f);
        Assert.False(roof.ActiveSelf);

        player.Transform.Position = new Vector3(20, 0.5f, 0);
        _t.Frames(2);
        Assert.True(toggler.RoofShown && roof.ActiveSelf);
        _t.Seconds(BarnRoofToggler.FadeSeconds + 0.1f);
        Assert.Equal(255, renderer.Tint.A);
    }

    [Fact]
    public void TurningRoundInTheBarnDoorMidFadeReversesTheRoofFromWhereItIs()
    {
        var barn = new GameObject("barn");
        barn.SetActive(false);
        var roof = new GameObject("roof");
        roof.Transform.SetParent(barn.Transform, false);
        var renderer = roof.AddComponent<Hoofhaven.Engine.Rendering.ModelRenderer>();
        var floor = new GameObject("floor");
        floor.Transform.SetParent(barn.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0, 1, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        floor.AddComponent<BarnRoofTogglerCollider>();
        barn.AddComponent<BarnRoofToggler>().BarnRoof = roof;
        barn.SetActive(true);
        var player = DetectorTestWorld.Walker("player", new Vector3(20, 0.5f, 0));
        _t.Frames(2);

        // The largest change of alpha between two frames reveals a jump. A fade that restarted
        // from fully shown or fully hidden when the player turned round would show up as one big
        // step.
        var largest = 0;
        var last = (int)renderer.Tint.A;
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _t.Frames(1);
                largest = Math.Max(largest, Math.Abs(renderer.Tint.A - last));
                last = renderer.Tint.A;
            }
        }
        // In, out before the fade is done, in again before it is back: never more than the ease's pace.
        foreach (var (x, frames) in new[] { (0f, 8), (20f, 6), (0f, 40), (20f, 8), (0f, 5), (20f, 40) })
        {
            player.Transform.Position = new Vector3(x, 0.5f, 0);
            Step(frames);
        }
        // At 60 frames a second an even fade changes alpha by 255 / (FadeSeconds × 60) per frame.
        // Twice that leaves room for the fastest part of the ease, and 2 more for rounding; a fade
        // of 0.5 seconds would allow 17 + 2 = 19. The lower bound of 1 makes sure that the roof
        // faded at all.
        Assert.InRange(largest, 1, 2 * 255 / (BarnRoofToggler.FadeSeconds * 60) + 2);
        Assert.Equal(255, renderer.Tint.A);
        Assert.True(roof.ActiveSelf);
    }
}
