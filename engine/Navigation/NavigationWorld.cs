using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Navigation;

/// <summary>Walkable areas per scene, path queries and the agents that follow them.</summary>
public sealed class NavigationWorld
{
    private readonly World _world;
    internal NavigationWorld(World world) => _world = world;
    internal void Update(float dt) { _ = _world; _ = dt; }
}
