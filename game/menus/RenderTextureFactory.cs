using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Game.Menus;

/*
 * Hands out off-screen targets (the 3D horse and foal pictures of the book and the breed menu)
 * and takes them back. Only targets made here can be released here, each once. Targets nobody
 * released are freed when the factory goes — unless another factory has taken over, which then
 * keeps them, since their users may still draw into them.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Replace, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class RenderTextureFactory : Singleton<RenderTextureFactory>
{
    private sealed class Made
    {
        public readonly List<RenderTarget> Textures = new();
    }

    public static readonly RenderTargetDescription FallbackDescription = new(256, 256);

    private static List<RenderTarget> MadeTextures => World.Current.State<Made>().Textures;

    /// <summary>Targets made and not yet released.</summary>
    public static IReadOnlyList<RenderTarget> Textures => MadeTextures;

    /// <summary>A new target shaped like <paramref name="sample"/> (size, depth, format).</summary>
    public static RenderTarget GetNewFromSample(RenderTarget sample)
    {
        if (sample == null)
        {
            Log.Error("RenderTextureFactory : no sample given; making a 256x256 target.");
            return GetNew(FallbackDescription);
        }
        return GetNew(sample.Description);
    }

    public static RenderTarget GetNew(RenderTargetDescription description)
    {
        // Reading the instance makes the factory if none exists, so someone frees leftovers.
        _ = Instance;
        var target = RenderTargets.Current.Create(description);
        MadeTextures.Add(target);
        return target;
    }

    /// <summary>Frees a target made here; unknown or already released targets are left alone.</summary>
    public static void Release(RenderTarget? target)
    {
        if (target == null || !MadeTextures.Remove(target)) return;
        RenderTargets.Current.Free(target);
    }

    protected override void OnDestroy()
    {
        var successor = RegisteredInstance;
        if (successor == null || successor == this)
        {
            var textures = MadeTextures;
            for (var i = textures.Count - 1; i >= 0; i--) RenderTargets.Current.Free(textures[i]);
            textures.Clear();
        }
        base.OnDestroy();
    }
}
