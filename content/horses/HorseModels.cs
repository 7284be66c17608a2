using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Horses.States;


namespace Hoofhaven.Content.Horses;

/// <summary>Gives the horses their models: each look is built by the model factory into the world's model library.</summary>
public sealed class HorseModels : IHorseModelSource
{
    /// <summary>Points the current world's horses at the model factory.</summary>
    public static void Install() => HorseModelSource.Current = new HorseModels();

    public string ModelIdFor(HorseAppearance look) => HorseModelFactory.Register(World.Current.State<ModelLibrary>(), ToLook(look));

    // The style enums' value names are the names the model factory knows.
    public static HorseLook ToLook(HorseAppearance a) => new(
        a.Coat, a.Mane.ToString(), a.Tail.ToString(), a.ManeAccessory.ToString(), a.TailAccessory.ToString(), a.Hat.ToString(),
        a.Hair, a.Saddle, a.Wings, a.Horns, a.Foal, a.MixCoat, a.Mask, a.MixMane, a.RightWingCoat, a.LeftWingCoat, a.TwinHorns);
}
