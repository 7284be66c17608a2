using System.Numerics;

namespace Hoofhaven.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete,
    /// <summary>The goal can not be reached; the path ends at the reachable spot nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not on a walkable area.</summary>
    Invalid,
}

/// <summary>
/// A path as a list of corners on the ground: the first is the start, the last the end.
/// Callers keep one and hand it to every query, so its list is reused.
/// </summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new(16);
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Sum of the segment lengths.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < Corners.Count; i++) sum += Vector3.Distance(Corners[i - 1], Corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void CopyFrom(NavPath other)
    {
        Corners.Clear();
        Corners.AddRange(other.Corners);
        Status = other.Status;
    }
}

/// <summary>Result of a sample, edge or ray query on the walkable area.</summary>
public struct NavHit
{
    /// <summary>The point found, at the surface's ground height.</summary>
    public Vector3 Position;
    /// <summary>For edges and rays: the boundary's normal on the ground plane, pointing into the walkable area.</summary>
    public Vector3 Normal;
    public float Distance;
    /// <summary>True when the query found something (a point, an edge, a blocking boundary).</summary>
    public bool Hit;
}

public enum NavAreaShape { Rectangle, Polygon }

public enum NavObstacleShape { Box, Circle }
