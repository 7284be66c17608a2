/*
 * Builds value tweens, timers and sequences on a world's TweenEngine and passes engine-wide calls
 * on to it. The To overloads pack their end value into a Vector4, name the matching ValueKind and
 * call Make, which checks the accessors, takes a core from the engine and wraps it in a handle.
 * Overloads without a host use the current world, while those with one use the world the host
 * belongs to. The static control methods reach only the current world, so a tween hosted in
 * another world is outside their search.
 */
using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Tweens;

/// <summary>
/// Making tweens and sequences in the current world, and engine-wide control.
/// The host overloads take static accessors and a host object, so they allocate nothing; the
/// host becomes the target, and a tween on a scene object dies with it.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each access, so it follows World.Current when that changes.
    /// </summary>
    public static TweenEngine Engine => World.Current.Tweens;

    /// <summary>
    /// Without a host the tween starts with no target, so no object's destruction ends it and Kill
    /// cannot find it by object.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(World.Current.Tweens, ValueKind.Float, null, getter, setter, new Vector4(end, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(World.Current.Tweens, ValueKind.Vector2, null, getter, setter, new Vector4(end, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(World.Current.Tweens, ValueKind.Vector3, null, getter, setter, new Vector4(end, 0), duration);

    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Make(World.Current.Tweens, ValueKind.Quaternion, null, getter, setter, Q(end), duration);

    public static Tween To(Func<Rgba> getter, Action<Rgba> setter, Rgba end, float duration) =>
        Make(World.Current.Tweens, ValueKind.Rgba, null, getter, setter, C(end), duration);

    /// <summary>Fades only the alpha (0..1) of a colour; red, green and blue are left as they are each frame.</summary>
    public static Tween ToAlpha(Func<Rgba> getter, Action<Rgba> setter, float endAlpha, float duration)
    {
        // Colour channels are stored on a 0 to 255 scale, so an endAlpha of 0.5 becomes 127.5 in
        // W, the slot C uses for alpha. The zeros for red, green and blue are ignored only because
        // AlphaOnly is set before the tween can run; as a full colour tween it would head for
        // black.
        var t = Make(World.Current.Tweens, ValueKind.Rgba, null, getter, setter, new Vector4(0, 0, 0, endAlpha * 255f), duration);
        Core(t)._mode = PathMode.AlphaOnly;
        return t;
    }

    /// <summary>
    /// EngineOf chooses the engine, so a tween on an object in another world advances with that
    /// world's time.
    /// </summary>
    public static Tween To(object host, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Make(EngineOf(host), ValueKind.Float, host, getter, setter, new Vector4(end, 0, 0, 0), duration);

    public static Tween To(object host, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        Make(EngineOf(host), ValueKind.Vector2, host, getter, setter, new Vector4(end, 0, 0), duration);

    public static Tween To(object host, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Make(EngineOf(host), ValueKind.Vector3, host, getter, setter, new Vector4(end, 0), duration);

    public static Tween To(object host, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion end, float duration) =>
        Make(EngineOf(host), ValueKind.Quaternion, host, getter, setter, Q(end), duration);

    public static Tween To(object host, Func<object, Rgba> getter, Action<object, Rgba> setter, Rgba end, float duration) =>
        Make(EngineOf(host), ValueKind.Rgba, host, getter, setter, C(end), duration);

    public static Tween ToAlpha(object host, Func<object, Rgba> getter, Action<object, Rgba> setter, float endAlpha, float duration)
    {
        var t = Make(EngineOf(host), ValueKind.Rgba, host, getter, setter, new Vector4(0, 0, 0, endAlpha * 255f), duration);
        Core(t)._mode = PathMode.AlphaOnly;
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; kill the tween to cancel.</summary>
    public static Tween After(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = World.Current.Tweens.SpawnValue();
        // Kind None needs no accessors, so the tween is a bare clock whose OnComplete is the
        // callback. With 0 seconds the callback still waits for the engine's next Update.
        // Completing the tween early, as KillAll(true) does, also runs it; a plain kill does not.
        c._kind = ValueKind.None;
        c._duration = Seconds(seconds);
        c._onComplete = callback;
        return new Tween(c);
    }

    public static Sequence Sequence() => new(World.Current.Tweens.SpawnSequence());

    public static int KillAll(bool complete = false) => World.Current.Tweens.KillAll(complete);
    /// <summary>
    /// Returns how many tweens matched, skipping those nested in a sequence. With complete set, the
    /// completion callbacks run before the kill.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) => World.Current.Tweens.Kill(targetOrId, complete);
    /// <summary>
    /// Passing false silences the start, step, update and complete callbacks, but OnKill still runs
    /// if the tween then kills itself.
    /// </summary>
    public static int Complete(object targetOrId, bool withCallbacks = true) => World.Current.Tweens.Complete(targetOrId, withCallbacks);
    public static int Pause(object targetOrId) => World.Current.Tweens.Pause(targetOrId);
    public static int Play(object targetOrId) => World.Current.Tweens.Play(targetOrId);
    /// <summary>
    /// A paused tween still counts as tweening; one that has completed but was kept alive does not.
    /// </summary>
    public static bool IsTweening(object targetOrId) => World.Current.Tweens.IsTweening(targetOrId);

    // ---- shared by the shortcuts ----

    internal static Tween Make(TweenEngine engine, ValueKind kind, object? host, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        // Both checks come before SpawnValue, so a null accessor throws without leaving a
        // half-filled core in the running list.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = engine.SpawnValue();
        // The accessors are stored as plain Delegate, so the compiler no longer checks them: kind,
        // and whether host is null, must agree with their real signatures.
        c._kind = kind;
        c._host = host;
        c._getter = getter;
        c._setter = setter;
        c._endValue = end;
        c._duration = Seconds(duration);
        // Setting Target also resolves the owning GameObject, which lets Advance kill the tween
        // once that object is destroyed.
        if (host != null) c.Target = host;
        return new Tween(c);
    }

    /// <summary>
    /// Only for a handle known to hold a live value tween, such as one Make has just returned; a
    /// live sequence would fail the cast.
    /// </summary>
    internal static ValueTweenCore Core(Tween t) => (ValueTweenCore)t.Live!;

    /// <summary>The world a scene object belongs to, else the current one.</summary>
    internal static TweenEngine EngineOf(object host) => host switch
    {
        Transform t => t.GameObject.World.Tweens,
        Component c => c.GameObject.World.Tweens,
        GameObject g => g.World.Tweens,
        _ => World.Current.Tweens,
    };

    internal static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Vector4 C(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static float Seconds(float s)
    {
        // Negative, NaN and infinite values all end up as 0, which makes the tween reach its end
        // on the first Update that starts it.
        if (float.IsFinite(s) && s >= 0f) return s;
        Diagnostics.Log.Warning($"Tweens : duration {s} is not a length of time; using 0.");
        return 0f;
    }
}
