using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Game.Menus;

/// <summary>
/// A pointing hand that taps the screen while <see cref="Animate"/> is set: it lifts, comes down
/// and squeezes a little at the bottom, then rests where it was placed once stopped.
/// Runs on real time so it keeps tapping while the game is paused.
/// </summary>
public sealed class TappingHand : Component
{
    public bool Animate;
    /// <summary>Seconds per tap.</summary>
    public float TapPeriod = 1f;
    /// <summary>How high the hand lifts, canvas units.</summary>
    public float Lift = 18f;
    /// <summary>Scale at the bottom of a tap.</summary>
    public float PressScale = 0.85f;

    private RectTransform? _rect;
    private Vector2 _rest;
    private Vector3 _restScale = Vector3.One;
    private bool _running;
    private float _phase;

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Update()
    {
        if (Animate != _running)
        {
            if (Animate) Begin();
            else Stop();
        }
        if (!_running) return;
        _phase = (_phase + Time.UnscaledDeltaTime / MathF.Max(0.05f, TapPeriod)) % 1f;
        var height = MathF.Sin(_phase * MathF.PI);
        Rect.AnchoredPosition = _rest + new Vector2(0f, Lift * height);
        // Squeeze only near the bottom of the tap.
        var squeeze = MathF.Max(0f, 1f - height * 4f);
        var s = 1f - (1f - PressScale) * squeeze;
        Transform.LocalScale = new Vector3(_restScale.X * s, _restScale.Y * s, _restScale.Z);
    }

    protected override void OnDisable() => Stop();

    private void Begin()
    {
        _running = true;
        _phase = 0f;
        _rest = Rect.AnchoredPosition;
        _restScale = Transform.LocalScale;
    }

    private void Stop()
    {
        if (!_running) return;
        _running = false;
        Rect.AnchoredPosition = _rest;
        Transform.LocalScale = _restScale;
    }
}
