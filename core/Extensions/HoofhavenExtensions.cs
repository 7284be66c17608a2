using System.Numerics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;

// The game's own helpers live in the game's namespace although this project's root is Hoofhaven.Core.
namespace Hoofhaven.Core.Extensions;

public static class HoofhavenExtensions
{
    /// <summary>
    /// Arrived when the path is known, the goal is within stopping distance + <paramref name="tolerance"/>,
    /// and the agent has no path left or has all but stopped (squared speed at most 0.1).
    /// </summary>
    public static bool ReachedDestination(this NavAgent navAgent, float tolerance = 1.0f)
    {
        if (navAgent.PathPending) return false;
        if (navAgent.RemainingDistance > navAgent.StoppingDistance + tolerance) return false;
        if (!navAgent.HasPath) return true;
        return navAgent.Velocity.LengthSquared() <= 0.1f;
    }

    public static Vector3 ClampToGround(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 ClampToHeight(this Vector3 v, float h) => new(v.X, h, v.Z);

    /// <summary>Sets the layer of <paramref name="obj"/> and of its descendants down to <paramref name="maxDepth"/> levels.</summary>
    public static void SetLayerRecursively(this GameObject obj, int layer, int maxDepth)
    {
        obj.Layer = layer;
        if (maxDepth <= 0) return;
        foreach (var child in obj.Transform.Children) child.GameObject.SetLayerRecursively(layer, maxDepth - 1);
    }

    /// <summary><paramref name="root"/>, then its descendants depth first in child order, down to <paramref name="maxDepth"/> levels.</summary>
    public static List<Transform> GetChildrenRecursively(this Transform root, int maxDepth)
    {
        var list = new List<Transform>();
        Collect(root, maxDepth, list);
        return list;
    }

    public static List<GameObject> GetChildrenRecursively(this GameObject root, int maxDepth)
    {
        var transforms = root.Transform.GetChildrenRecursively(maxDepth);
        var list = new List<GameObject>(transforms.Count);
        foreach (var t in transforms) list.Add(t.GameObject);
        return list;
    }

    private static void Collect(Transform t, int maxDepth, List<Transform> into)
    {
        into.Add(t);
        if (maxDepth <= 0) return;
        foreach (var child in t.Children) Collect(child, maxDepth - 1, into);
    }
}
