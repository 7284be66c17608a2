using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;

namespace Hoofhaven.Game.Horses;

// Value names are the names the models and the data files use; the value is the index of the
// object shown in the model's matching list.

/// <summary>Rarity of a breed.</summary>
public enum HorseType
{
    Common = 0,
    Epic = 1,
    Legendary = 2,
    Mystical = 3,
    RV = 4,
}

public enum TailStyle
{
    defaultTail = 0,
    longTail = 1,
    braid = 2,
    punk = 3,
    shortTail = 4,
}

public enum ManeStyle
{
    defaultMane = 0,
    longMane = 1,
    miniBuns = 2,
    mohawk = 3,
    braid = 4,
    punk = 5,
    shortTail = 6,
}

public enum TailAccessory
{
    none = 0,
    bows = 1,
    flowers = 2,
}

public enum ManeAccessory
{
    none = 0,
    bows = 1,
    flowers = 2,
}

public enum Hat
{
    none = 0,
    sunglasses = 1,
    crown = 2,
    devilHorns = 3,
    cowboyHat = 4,
    topHat = 5,
    vikingHat = 6,
    witchHat = 7,
    pirateHat = 8,
    sharkHat = 9,
    jokerHat = 10,
    jockeyCapPink = 11,
}

/// <summary>Kind of a model part marked by a <see cref="HorseProp"/>.</summary>
public enum PropType
{
    Wings = 0,
    Horns = 1,
}
