using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;

namespace Hoofhaven.Game.Horses;

/// <summary>
/// Everything that decides how one horse model looks: the breed's coat and props, the chosen styles,
/// hair colour (empty keeps the coat's own) and hat, and the skin's saddle. The content turns it into a model id.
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
    bool Foal = false);
