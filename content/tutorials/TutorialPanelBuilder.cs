using System.Numerics;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.Tutorials;

/// <summary>
/// The tutorial's message strip, at the bottom of the screen: the camera looks ahead (+z up the
/// screen), so the top shows where the player goes — the desk, the tracks and the first race —
/// while the bottom shows the ground behind the player.
/// </summary>
public static class TutorialPanelBuilder
{
    public const string MenuName = "TutorialPanel";
    public static readonly Vector2 Size = new(780, 96);
    public const float BottomMargin = 28f;

    public static TutorialPanel Build(Transform parent)
    {
        var menu = Menu<TutorialPanel>(parent, MenuName, out var body);
        menu.TransitionIn = MenuBuilder.FadeIn(0.2f);
        menu.TransitionOut = MenuBuilder.FadeOut(0.2f);
        var panel = Panel(body.Transform, "Panel", Bottom, new Vector2(0, BottomMargin), Size);
        Icon(panel.Transform, "Hand", UiSprites.Hand, Left, new Vector2(18, 0), new Vector2(60, 60));
        var text = Label(panel.Transform, "Message", "", LabelStyle.OnPanel, new Vector2(Size.X - 120, Size.Y - 20), Right, new Vector2(-20, 0));
        text.Wrap = true;
        text.FontSize = 28f;
        menu.TutorialMessageText = text;
        // The strip only talks: clicks and drags go through it to the world and the stick.
        foreach (var g in menu.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        return menu;
    }
}
