using System.Runtime.CompilerServices;
using Hoofhaven.Game;

namespace Hoofhaven.Tests;

internal static class TestAssemblySetup
{
    // The game's layer names, as the composition root registers them at boot.
    [ModuleInitializer]
    internal static void RegisterGameLayers() => GameLayers.Register();
}
