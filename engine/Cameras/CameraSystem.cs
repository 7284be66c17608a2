using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Cameras;

/// <summary>Virtual cameras and the brains that blend real cameras between them.</summary>
public sealed class CameraSystem
{
    private readonly World _world;
    internal CameraSystem(World world) => _world = world;
    internal void LateUpdate() { _ = _world; }
}
