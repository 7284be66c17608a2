/*
 * Checks that joystick skins draw themselves where the joystick logic says the stick is. Build
 * wires a canvas, a joystick, its skin and two pictures by hand, then activates them together; the
 * tests press and drag through the rig and compare the pictures' screen centres with StartPosition
 * and CurrentPosition. Fades take time, so opacity is read after a few extra frames.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Input.TouchInput;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;

namespace Hoofhaven.Tests.Toolkit;

public sealed class JoystickSkinTests : IDisposable
{
    /// <summary>
    /// Pixels per centimetre at 160 dots per inch, about 63. It is also how far the stick travels
    /// from its centre to the rim here.
    /// </summary>
    private const float R = 160f / 2.54f;
    private readonly InputTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A joystick resting on a 300-unit square whose centre is at (200, 200) on screen, with a centre and a stick.</summary>
    private (VirtualJoystick joystick, RectSkin skin) Build<TSkin>(JoystickTypes type) where TSkin : RectSkin, new()
    {
        var canvas = new GameObject("hud").AddComponent<Canvas>();
        var go = new GameObject("joystick");
        // Kept inactive until the skin's references and the joystick type are set, so nothing
        // wakes up half wired.
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var root = go.AddComponent<RectTransform>();
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        root.AnchoredPosition = new Vector2(200, 200);
        root.SizeDelta = new Vector2(300, 300);
        var skin = go.AddComponent<TSkin>();
        skin.MainCanvasGroup = go.AddComponent<CanvasGroup>();
        skin.RootRectTransfrom = root;
        skin.CenterRectTransfrom = Part(go, "centre");
        // The stick hangs under the centre, so moving the centre carries it along.
        skin.StickRectTransfrom = Part(skin.CenterRectTransfrom.GameObject, "stick");
        var joystick = go.AddComponent<VirtualJoystick>();
        joystick.JoystickType = type;
        go.SetActive(true);
        _rig.Frame();
        return (joystick, skin);
    }

    /// <summary>
    /// The Image supplies the RectTransform and makes the part a real picture, one that could get
    /// in the finger's way.
    /// </summary>
    private static RectTransform Part(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<Image>().RectTransform;
    }

    /// <summary>
    /// Fails the test when the rect has no place on screen. The result is turned from window
    /// coordinates into the y-up ones the joystick uses.
    /// </summary>
    private static Vector2 ScreenCentre(RectTransform rect)
    {
        Assert.True(UiSystem.TryGetScreenRect(rect, out var r, out _));
        return ScreenPoints.FromWindow(r.Center);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void ADefaultJoystickFadesInUnderTheFingerAndOutOnRelease()
    {
        var (j, skin) = Build<Default>(JoystickTypes.Default);
        Assert.Equal(0f, skin.Opacity);
        // 126 and 63 are 2R (125.98) and R (62.99) to the nearest whole unit.
        Assert.Equal(new Vector2(126, 126), skin.CenterRectTransfrom!.SizeDelta);
        Assert.Equal(new Vector2(63, 63), skin.StickRectTransfrom!.SizeDelta);

        _rig.Press(new Vector2(600, 300));
        // About 31 right and 20 up is 37 pixels, inside the rim, so the stick should sit right
        // under the finger.
        _rig.DragTo(new Vector2(600 + 0.5f * R, 320));
        _rig.Frames(8);
        Assert.Equal(1f, skin.Opacity, 3);
        AssertNear(j.StartPosition, ScreenCentre(skin.CenterRectTransfrom));
        AssertNear(j.CurrentPosition, ScreenCentre(skin.StickRectTransfrom));
        Assert.True(j.Input.X > 0); // its own pictures do not block the finger

        _rig.Release();
        _rig.Frames(8);
        Assert.Equal(0f, skin.Opacity, 3);
    }

    [Fact]
    public void AFixedJoystickIsAlwaysShownAtItsRestingSquare()
    {
        var (j, skin) = Build<Default>(JoystickTypes.Fixed);
        _rig.Frames(8);
        Assert.Equal(1f, skin.Opacity);
        AssertNear(new Vector2(200, 200), j.StartPosition);
        AssertNear(new Vector2(200, 200), ScreenCentre(skin.CenterRectTransfrom!));
    }

    [Fact]
    public void ATouchBlockedByUiShowsNoSkin()
    {
        var (_, skin) = Build<Default>(JoystickTypes.Default);
        _rig.AddPanel(new UiRect(800, 0, 400, 400));
        _rig.Press(new Vector2(900, 100));
        _rig.Frames(8);
        Assert.Equal(0f, skin.Opacity);
    }

    [Fact]
    public void AStretchyStickStretchesFromTheCentreTowardsTheFinger()
    {
        var (j, skin) = Build<Stretchy>(JoystickTypes.Default);
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600 + R, 300));
        var stick = skin.StickRectTransfrom!.Transform;
        // The finger is exactly R away, at full deflection, where the stick is three times its
        // length. Unturned it points up, so a quarter turn clockwise is -90°, which wraps to 270°.
        Assert.Equal(3f, stick.LocalScale.Y, 3);
        Assert.Equal(270f, MathX.Wrap360(MathX.ToEuler(stick.LocalRotation).Z), 1); // turned clockwise to point right
        AssertNear(j.StartPosition, ScreenCentre(skin.CenterRectTransfrom!));
    }
}
