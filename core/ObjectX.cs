using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Core;

public static class ObjectX
{
    /// <summary>Destroys at the engine's next destruction point and returns none: <c>_x = _x.SafeDestroy();</c>.</summary>
    /// <param name="forceImmediate">Accepted for callers that ask for it; destruction is always deferred.</param>
    public static GameObject? SafeDestroy(this GameObject? obj, bool forceImmediate = false)
    {
        if (obj != null) GameObject.Destroy(obj);
        return null;
    }

    public static T? SafeDestroy<T>(this T? component, bool forceImmediate = false) where T : Component
    {
        if (component != null) GameObject.Destroy(component);
        return null;
    }
}
