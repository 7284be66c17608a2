/*
 * Pins the two-way table between layer names and numbers: lookups in both directions, masks built
 * from names, and the refusal of registrations that would give a name or a number a second
 * meaning.
 */
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Engine;

/// <summary>The engine names its own layers; the game's names come from registration, on unchanged numbers.</summary>
public sealed class LayerNameTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Environment", 8)]
    [InlineData("Horse", 9)]
    [InlineData("HorseMesh", 10)]
    [InlineData("FoalArea", 11)]
    [InlineData("RVSpawnZone", 12)]
    [InlineData("Character", 13)]
    [InlineData("Ground", 14)]
    public void RegisteredNamesKeepTheirNumbers(string name, int layer)
    {
        GameLayers.Register(); // again: registering twice changes nothing
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
        // A name without a layer adds no bit, so Horse on layer 9 gives 1 << 9 = 512 alone.
        Assert.Equal(1 << layer, Layers.GetMask(name, "NoSuchLayer"));
    }

    [Fact]
    public void ANumberOrANameHasOneMeaning()
    {
        Assert.Throws<InvalidOperationException>(() => Layers.Register(GameLayers.Horse, "Pony"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(30, "Horse"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(32, "Beyond"));
        // The refused calls above must leave nothing behind; -1 means that no layer has the name.
        Assert.Equal(-1, Layers.NameToLayer("Pony"));
        Assert.Equal("", Layers.LayerToName(30));
    }
}
