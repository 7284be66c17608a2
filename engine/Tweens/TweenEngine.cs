using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Tweens;

/// <summary>Runs pooled tweens and sequences once per frame.</summary>
public sealed class TweenEngine
{
    private readonly World _world;
    public int Capacity { get; set; }
    internal TweenEngine(World world, int capacity) { _world = world; Capacity = capacity; }
    internal void Update() { _ = _world; }
}
