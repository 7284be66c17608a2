namespace Hoofhaven.Engine.Animation;

/// <summary>One point of a curve: its value at a time and the slopes arriving at and leaving it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/*
 * A curve through keyframes, cubic Hermite between neighbours using the left key's out-tangent and
 * the right key's in-tangent (slopes per unit time). Outside the keys the curve holds the first or
 * last value. An infinite tangent makes that span a step that holds the left value.
 */
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Count;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Flat at both ends: starts and arrives gently.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key in time order and returns its index; a key at an existing time replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value))
        {
            Diagnostics.Log.Warning("AnimationCurve : ignored a key that is not a number.");
            return -1;
        }
        var i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public float Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || !(time > _keys[0].Time)) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;

        // Binary search for the span holding time; keys are sorted and distinct.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        var dt = b.Time - a.Time;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
