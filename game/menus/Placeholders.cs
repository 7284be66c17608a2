using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

// Screens the menu list names before their features land: each is an empty menu until then, and
// keeps its name when it gets its content, so references keep working.

/// <summary>The rewarded-horse timer; empty until its feature lands.</summary>
public sealed class RVHorseTimer : Menu { }
