using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Core;

/// <summary>Whether a scene object is on its way out: destroyed itself, or under a destroyed parent.</summary>
internal static class ObjectLiveness
{
    public static bool IsDying(GameObject? obj)
    {
        if (obj == null) return true;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject.IsDestroyed || t.GameObject.IsGone) return true;
        return false;
    }

    public static bool IsDying(Component? c) => c == null || c.IsDestroyed || IsDying(c.GameObject);
}
