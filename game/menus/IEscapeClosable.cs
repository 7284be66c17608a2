using Hoofhaven.Engine.UI;

namespace Hoofhaven.Game.Menus;

/// <summary>A menu that Esc closes, through its own close button so its usual closing runs (camera back, input on).</summary>
public interface IEscapeClosable
{
    Button? EscapeButton { get; }
}
