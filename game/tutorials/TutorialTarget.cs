using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Tutorials;

/// <summary>Something a tutorial points at; its marker shows while a step aims there.</summary>
public sealed class TutorialTarget : Component
{
    private sealed class Warned
    {
        public readonly HashSet<string> Ids = new(StringComparer.Ordinal);
    }

    /// <summary>The marker over the target.</summary>
    public GameObject? Mesh;

    protected override void Awake() => Hide();

    public void Show() => Mesh?.SetActive(true);

    public void Hide() => Mesh?.SetActive(false);

    /// <summary>
    /// The target on the loaded object named <paramref name="id"/> (an active one first), added with a
    /// copy of <paramref name="markerTemplate"/> as its marker when the object has none. A missing
    /// object is warned about once per id and gives none, so the step simply shows no arrow.
    /// </summary>
    public static TutorialTarget? Resolve(string id, GameObject? markerTemplate)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var world = World.Current;
        var found = FindLoaded(world, id);
        if (found == null)
        {
            if (world.State<Warned>().Ids.Add(id))
                Log.Warning($"TutorialTarget : no object '{id}' is loaded; its steps show no arrow.");
            return null;
        }
        var target = found.GetComponent<TutorialTarget>();
        if (target != null) return target;
        target = found.AddComponent<TutorialTarget>();
        if (markerTemplate != null)
        {
            var marker = GameObject.Instantiate(markerTemplate, found.Transform);
            marker.Name = "TutorialMarker";
            target.Mesh = marker;
        }
        target.Hide();
        return target;
    }

    private static GameObject? FindLoaded(World world, string name)
    {
        var active = world.Find(name);
        if (active != null) return active;
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var f = FindAny(root, name);
                if (f != null) return f;
            }
        return null;
    }

    private static GameObject? FindAny(GameObject o, string name)
    {
        if (o.IsGone) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindAny(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }
}
