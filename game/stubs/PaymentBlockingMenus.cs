using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Stubs;

/// <summary>
/// Stand-in for the menus during which purchase zones refuse payments (level select, breeding,
/// collection book) until those menus exist: none yet. Callers keep the list and may add to it.
/// </summary>
public static class PaymentBlockingMenus
{
    public static List<Menu> Find() => new();
}
