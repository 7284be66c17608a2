using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Menus;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.UI;

/*
 * The local ad network's cards in the game's own look: a rounded panel over a dimmed ranch, a bar
 * that fills while the card runs, and a chunky blue Close that always looks pressable. A rewarded
 * offer is a short bonus card; closing it before the bar is full skips the bonus.
 */
public static class AdCardBuilder
{
    public const string BonusTitle = "Bonus!";
    public const string BonusMessage = "Your bonus is on its way. Closing now skips it.";
    public const string BreakTitle = "A short break";
    public const string BreakMessage = "Back to the ranch in a moment.";
    /// <summary>Above the game's menus, below the consent and review dialogs' ad cover.</summary>
    public const int SortingOrder = 32000;

    public static AdCard Build(string name, bool rewarded)
    {
        var root = new GameObject(name);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.SortingOrder = SortingOrder;
        Fill(root.Transform, "Backdrop", UiPalette.Dim).RaycastTarget = true;

        var panel = Panel(root.Transform, "Body", Center, Vector2.Zero, new Vector2(560, 380));
        var body = panel.GameObject.AddComponent<Body>();
        Label(panel.Transform, "Title", rewarded ? BonusTitle : BreakTitle, LabelStyle.Heading, new Vector2(480, 60), Top, new Vector2(0, -28));
        Icon(panel.Transform, "Icon", UiSprites.IconCash, Top, new Vector2(0, -100), new Vector2(72, 72));
        var message = Label(panel.Transform, "Message", rewarded ? BonusMessage : BreakMessage, LabelStyle.OnPanel, new Vector2(480, 70), Center, new Vector2(0, 10));
        message.Wrap = true;
        var bar = Bar(panel.Transform, "Progress", Center, new Vector2(0, -52), new Vector2(420, 28), rewarded ? UiPalette.Video : UiPalette.Info);
        var countdown = Label(panel.Transform, "Countdown", "", LabelStyle.OnPanel, new Vector2(420, 36), Center, new Vector2(0, -88));
        countdown.FontSize = 24f;
        var close = ChunkyButton(panel.Transform, "Close", "Close", ButtonRole.Info, Bottom, new Vector2(0, 36), new Vector2(220, 72));
        root.SetActive(true);
        return AdCard.Bind(root, body, rewarded, countdown, close, bar);
    }
}
