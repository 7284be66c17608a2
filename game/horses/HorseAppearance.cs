using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;

namespace Hoofhaven.Game.Horses;

/// <summary>
/// Everything that decides how one horse model looks: the breed's coat and props, the chosen styles,
/// hair colour (empty keeps the coat's own) and hat, and the skin's saddle. The content turns it into a model id.
/// A bred foal also names its second parent's coat, laid over the first through a mask, which of the two
/// coats gives the mane (the other gives the tail), the coat of each wing, and whether it has two horns.
/// </summary>
public sealed record HorseAppearance(
    string Coat = "bay",
    ManeStyle Mane = ManeStyle.defaultMane,
    TailStyle Tail = TailStyle.defaultTail,
    ManeAccessory ManeAccessory = ManeAccessory.none,
    TailAccessory TailAccessory = TailAccessory.none,
    Hat Hat = Hat.none,
    string Hair = "",
    bool Saddle = false,
    bool Wings = false,
    bool Horns = false,
    bool Foal = false,
    string MixCoat = "",
    string Mask = "",
    bool MixMane = false,
    string RightWingCoat = "",
    string LeftWingCoat = "",
    bool TwinHorns = false);
