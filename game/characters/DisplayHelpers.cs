using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.CharacterSystem;

/// <summary>
/// The title screen's pointing hand: while animate is on it swings side to side at half the rate
/// it bobs, tracing a figure of eight around startHeight. Game time, canvas units.
/// </summary>
public sealed class AnimatedHand : Component
{
    public bool animate = true;
    public float hFrequency = 1f;
    public float vFrequency = 1f;
    public float hAmplitude = 100f;
    public float vAmplitude = 50f;
    public float startHeight = 100f;

    private RectTransform? _rect;

    protected override void Update()
    {
        if (!animate) return;
        _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rect.AnchoredPosition = PositionAt(Time.Time);
    }

    public Vector2 PositionAt(float t) => new(
        MathF.Sin(t * MathF.PI * hFrequency) * hAmplitude,
        startHeight + MathF.Sin(t * 2f * MathF.PI * vFrequency) * vAmplitude);
}

/// <summary>
/// Set-up tool: points a mesh's bones at the same-named transforms of another rig. A bone the rig
/// lacks is logged and the old bones are kept, so a half-mapped skeleton is never handed out.
/// </summary>
public sealed class BonesCopier : Component
{
    public const int MaxDepth = 10;

    public Transform? rig;
    public Transform?[] bones = Array.Empty<Transform?>();

    public bool Remap()
    {
        if (rig == null) { Log.Warning("BonesCopier : no target rig to map onto."); return false; }
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(rig, 0, byName);
        var mapped = new Transform?[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var name = bones[i]?.GameObject.Name ?? "";
            if (!byName.TryGetValue(name, out var target))
            {
                Log.Warning("Unable to map bone \"" + name + "\" to target skeleton.");
                return false;
            }
            mapped[i] = target;
        }
        bones = mapped;
        return true;
    }

    private static void Collect(Transform t, int depth, Dictionary<string, Transform> into)
    {
        if (depth > MaxDepth) return;
        foreach (var child in t.Children)
        {
            into.TryAdd(child.GameObject.Name, child);
            Collect(child, depth + 1, into);
        }
    }
}
