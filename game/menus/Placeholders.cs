using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Menus;

// Stand-ins so the menu list can name every screen; each is replaced by the real menu when its
// feature lands (same name, so references keep working).

/// <summary>Stand-in for the breed menu.</summary>
public sealed class BreedMenu : Menu { }

/// <summary>Stand-in for the horse customization menu.</summary>
public sealed class CustomizationMenu : Menu { }

/// <summary>Stand-in for the horse upgrade shop.</summary>
public sealed class HorseShop : Menu { }

/// <summary>Stand-in for the collection book.</summary>
public sealed class HorsedexMenu : Menu { }

/// <summary>Stand-in for the ranch select menu.</summary>
public sealed class LevelSelectMenu : Menu { }

/// <summary>Stand-in for the player upgrade menu.</summary>
public sealed class PlayerUpgradeMenu : Menu { }

/// <summary>Stand-in for the rewarded-horse timer.</summary>
public sealed class RVHorseTimer : Menu { }

/// <summary>Stand-in for the worker hiring menu.</summary>
public sealed class WorkerMenu : Menu { }
