using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Flow;

/// <summary>
/// Esc (or the gamepad's Start) during play closes the menu on top that has a close button, else
/// opens and closes the pause menu; on the title and while a ranch loads it does nothing.
/// </summary>
public sealed class PauseInput : Component
{
    public PauseMenu? PauseMenu;

    protected override void Update()
    {
        var input = World.State<InputState>();
        if (!(input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start)) || !GameManager.IsPlaying) return;
        PauseMenu ??= MenuManager.Instance?.GetMenu<PauseMenu>();
        if (PauseMenu is not { IsDisplayed: true } && TopClosable() is { } close)
        {
            close.Click();
            return;
        }
        PauseMenu?.Toggle();
    }

    private static Button? TopClosable()
    {
        var menus = MenuManager.Instance?.MenusAsList;
        if (menus == null) return null;
        for (var i = menus.Count - 1; i >= 0; i--)
            if (menus[i] is IEscapeClosable { EscapeButton: { IsInteractableInHierarchy: true } button } && menus[i].State == Menu.States.Shown) return button;
        return null;
    }
}
