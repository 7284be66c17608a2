using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Characters;

/// <summary>
/// The title screen's pointing hand: while animate is on it swings side to side at half the rate
/// it bobs, tracing a figure of eight around startHeight. Game time, canvas units.
/// </summary>
public sealed class SwayingHand : Component
{
    public bool Animate = true;
    public float HFrequency = 1f;
    public float VFrequency = 1f;
    public float HAmplitude = 100f;
    public float VAmplitude = 50f;
    public float StartHeight = 100f;

    private RectTransform? _rect;

    protected override void Update()
    {
        if (!Animate) return;
        _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rect.AnchoredPosition = PositionAt(Time.Time);
    }

    public Vector2 PositionAt(float t) => new(
        MathF.Sin(t * MathF.PI * HFrequency) * HAmplitude,
        StartHeight + MathF.Sin(t * 2f * MathF.PI * VFrequency) * VAmplitude);
}

/// <summary>
/// Set-up tool: points a mesh's bones at the same-named transforms of another rig. A bone the rig
/// lacks is logged and the old bones are kept, so a half-mapped skeleton is never handed out.
/// </summary>
public sealed class BonesCopier : Component
{
    public const int MaxDepth = 10;

    public Transform? Rig;
    public Transform?[] Bones = Array.Empty<Transform?>();

    public bool Remap()
    {
        if (Rig == null) { Log.Warning("BonesCopier : no target rig to map onto."); return false; }
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(Rig, 0, byName);
        var mapped = new Transform?[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var name = Bones[i]?.GameObject.Name ?? "";
            if (!byName.TryGetValue(name, out var target))
            {
                Log.Warning("Unable to map bone \"" + name + "\" to target skeleton.");
                return false;
            }
            mapped[i] = target;
        }
        Bones = mapped;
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
