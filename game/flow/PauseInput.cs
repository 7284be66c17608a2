using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Flow;

/// <summary>Esc (or the gamepad's Start) opens and closes the pause menu during play; on the title and while a ranch loads it does nothing.</summary>
public sealed class PauseInput : Component
{
    public PauseMenu? PauseMenu;

    protected override void Update()
    {
        var input = World.State<InputState>();
        if (!(input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start)) || !GameManager.IsPlaying) return;
        PauseMenu ??= MenuManager.Instance?.GetMenu<PauseMenu>();
        PauseMenu?.Toggle();
    }
}
