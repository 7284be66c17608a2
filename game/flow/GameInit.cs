using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Flow;

/// <summary>The frame pacing the game asks of the host; the host reads it from the world and applies it.</summary>
public sealed class FrameRateSettings
{
    /// <summary>Frames per second to aim for; 0 leaves the host's own choice.</summary>
    public int TargetFrameRate;
    /// <summary>Vertical blanks to wait per frame; 0 is no vertical sync.</summary>
    public int VSyncCount = 1;
}

/*
 * The boot scene's one object: sets the frame pacing and tween pools, then loads "Main" in place
 * of the boot scene. On the phones a cross-promotion showed first and its closing started the
 * load; the desktop has no publisher's SDK, so the load starts at once.
 */
public sealed class GameInit : Component
{
    public const int TARGETFRAMERATE = 60;
    public const int TweenCapacity = 200;
    public const int SequenceCapacity = 350;
    public const string MainSceneName = "Main";

    private bool _mainRequested;

    public bool MainRequested => _mainRequested;

    protected override void Awake()
    {
        var frames = World.State<FrameRateSettings>();
        frames.VSyncCount = 0;
        frames.TargetFrameRate = TARGETFRAMERATE;
        // The engine pools tweens and sequences together.
        World.Tweens.Capacity = TweenCapacity + SequenceCapacity;
        // No zone waits for the floor: pairs of zones with the ground would only be touched and turned away every step.
        World.Physics.IgnoreLayerCollision(Layers.Default, GameLayers.Ground);
        LoadMain();
    }

    private void LoadMain()
    {
        if (_mainRequested) return;
        _mainRequested = true;
        if (World.Scenes.LoadSceneAsync(MainSceneName, LoadSceneMode.Single) == null)
            Log.Error("GameInit : the scene \"Main\" is not in the build list; the game can not start.");
    }
}
