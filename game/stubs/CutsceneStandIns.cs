using System.Collections;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using QuillonTools.Menus;
using Hoofhaven.Flow;
using QuillonTools.Cameras;

namespace Hoofhaven.Stubs;

/*
 * Stand-ins for the scripted-sequence helpers until the camera transitioner and the menu hider
 * land: a menu hider that hides the displayed menus and shows them again, and camera moves that
 * only take their time (the real ones fly a cut-scene camera to a managed camera). The move back
 * gives input back half a second in, as the real transitioner does.
 */
public static class CutsceneStandIns
{
    public const float InputReturnDelay = 0.5f;

    /// <summary>Hides every displayed menu and returns them, to be shown again later.</summary>
    public static List<Menu> HideDisplayedMenus()
    {
        var hidden = new List<Menu>();
        foreach (var menu in World.Current.FindObjectsOfType<Menu>())
            if (menu.IsDisplayed) hidden.Add(menu);
        foreach (var menu in hidden) menu.HideImmediately();
        return hidden;
    }

    public static void ShowMenus(List<Menu>? menus)
    {
        if (menus == null) return;
        foreach (var menu in menus)
            if (menu != null && !menu.IsDestroyed) menu.ShowImmediately();
    }

    /// <summary>Flies to a placement looking at a target; here it only takes the time.</summary>
    public static IEnumerator MoveCameraTo(ManagedCamera? camera, Transform? target, float seconds)
    {
        _ = camera;
        _ = target;
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>Flies back to the player's camera, giving input back partway.</summary>
    public static IEnumerator MoveCameraBack(float seconds)
    {
        var early = Math.Min(InputReturnDelay, seconds);
        yield return new WaitForSeconds(early);
        GameManager.EnableInput();
        if (seconds > early) yield return new WaitForSeconds(seconds - early);
    }
}
