using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Menus;

// Screens the menu list names before their features land: each is an empty menu until then, and
// keeps its name when it gets its content, so references keep working.

/// <summary>The horse customization menu; empty until its feature lands.</summary>
public sealed class CustomizationMenu : Menu { }

/// <summary>The horse upgrade shop; empty until its feature lands.</summary>
public sealed class HorseShop : Menu { }

/// <summary>The ranch select menu; empty until its feature lands.</summary>
public sealed class LevelSelectMenu : Menu { }

/// <summary>The player upgrade menu; empty until its feature lands.</summary>
public sealed class PlayerUpgradeMenu : Menu { }

/// <summary>The rewarded-horse timer; empty until its feature lands.</summary>
public sealed class RVHorseTimer : Menu { }

/// <summary>The worker hiring menu; empty until its feature lands.</summary>
public sealed class WorkerMenu : Menu { }
