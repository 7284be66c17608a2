using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Activities;

/// <summary>The ring where a horse is brought to a desk: lit while a client waits for one, dimmed otherwise. Reads the desk, never writes.</summary>
public sealed class DeskRingLook : Component
{
    public static readonly Rgba Waiting = Rgba.White;
    public static readonly Rgba Idle = new(150, 150, 150);

    public ClientDesk? Desk;
    public ModelRenderer? Ring;
    private int _shown = -1;

    public bool Lit => _shown == 1;

    protected override void LateUpdate()
    {
        if (Desk == null || Ring == null) return;
        var lit = Desk.WaitsForHorse ? 1 : 0;
        if (lit == _shown) return;
        _shown = lit;
        Ring.Tint = lit == 1 ? Waiting : Idle;
    }
}
