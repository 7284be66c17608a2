using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Settings;

/// <summary>The audio manager's two channels; the settings mute them.</summary>
public enum Channels
{
    Music = 0,
    SFX = 1,
}

public enum Music
{
    BGM = 0,
}

/// <summary>Sound effects by name. Values are fixed: the catalogue and call sites store them.</summary>
public enum SFX
{
    Click = 0,
    Ding = 1,
    Ding3D = 2,
    Dump = 3,
    MoneyGet = 4,
    MoneySpend = 5,
    Pop = 6,
    Pop3D = 7,
    Tap = 8,
    Unlock = 9,
    Victory = 10,
    HorseEating3D = 11,
    HorseNoises = 12,
    HorseNoises3D = 13,
    Brush3D = 14,
    WaterRunning3D = 15,
}
