/*
 * Fills a ModelLibrary with the posers and models under fixed text ids. RegisterAll first adds the
 * posers, then whole horses and foals, single horse pieces, people, ranch props and crops. Whole
 * horses pass through Alias, which stores the composed model under its own id and again under a
 * readable one. ModelIds holds the id formulas, so registering code and code that looks a model up
 * can agree on the same string.
 */
using System.Numerics;
using Hoofhaven.Content.Models.Poses;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Content.Models;

/*
 * Model ids, dot-separated from general to specific:
 *   horse                          the default look (bay, default mane and tail)
 *   horse.coat.<coat>              each coat with default styles; foal.coat.<coat> likewise, foal the default foal
 *   horse.look.<key>               a composed look (HorseModelFactory.IdFor / Register), key = HorseLook.Key
 *   horse.mane.<ManeStyle>, horse.tail.<TailStyle>, horse.maneAccessory.<ManeAccessory>,
 *   horse.tailAccessory.<TailAccessory>, horse.hat.<Hat>   one style piece alone (previews, menus); "none" has no model
 *   horse.saddle, horse.wings, horse.horns, horse.dirt      the props alone
 *   person.player, person.client.<name>, person.worker.<feeder|washer|renter>
 *   prop.<name>                    static ranch props (prop.hay is the hay bale)
 *   crop.<food>                    a growing crop of one food kind; crop.harvested the empty spot
 *   food.<food>                    the carried piece of one food kind
 * Poser ids: "horse", "foal", "person".
 */
public static class ModelIds
{
    /// <summary>
    /// Model ids and poser ids are registered through separate calls, which is why "horse" and
    /// "foal" can serve as both.
    /// </summary>
    public const string Horse = "horse", Foal = "foal";
    public const string HorsePoser = "horse", FoalPoser = "foal", PersonPoser = "person";
    public const string Player = "person.player";
    /// <summary>
    /// These helpers only join text and do not check the name. An id finds a model only if the name
    /// matches a registered one exactly, including case, as "dappleGrey" does in
    /// "horse.coat.dappleGrey".
    /// </summary>
    public static string HorseCoat(string coat) => "horse.coat." + coat;
    public static string FoalCoat(string coat) => "foal.coat." + coat;
    public static string Client(string name) => "person.client." + name;
    public static string Worker(string name) => "person.worker." + name;
    public static string Crop(string food) => "crop." + food;
    public static string Food(string food) => "food." + food;
    public const string CropHarvested = "crop.harvested";
    public const string MoneyBundle = "prop.money", Banknote = "prop.banknote", ZoneRing = "prop.zoneRing", ZoneSign = "prop.zoneSign";
}

public static class ModelCatalog
{
    /// <summary>Builds every model and poser and adds them to <paramref name="lib"/>.</summary>
    public static void RegisterAll(ModelLibrary lib)
    {
        // Adults and foals share one poser class and differ only in tuning.
        lib.AddPoser(ModelIds.HorsePoser, new HorsePoser(HorsePoserTuning.Adult));
        lib.AddPoser(ModelIds.FoalPoser, new HorsePoser(HorsePoserTuning.Foal));
        lib.AddPoser(ModelIds.PersonPoser, new PersonPoser());

        Alias(lib, ModelIds.Horse, HorseModelFactory.Build(new HorseLook()));
        Alias(lib, ModelIds.Foal, HorseModelFactory.Build(new HorseLook(Foal: true)));
        // The loop meets "bay" again, and HorseLook("bay") equals the default look already built
        // above. The Contains check in Alias covers that repeat, while the coat id is still new.
        foreach (var coat in HorseCoats.All)
        {
            Alias(lib, ModelIds.HorseCoat(coat.Name), HorseModelFactory.Build(new HorseLook(coat.Name)));
            Alias(lib, ModelIds.FoalCoat(coat.Name), HorseModelFactory.Build(new HorseLook(coat.Name, Foal: true)));
        }

        // The single pieces are previews, so they use one fixed setting: adult proportions, bay
        // hair and scale 1.
        var pr = HorseProportions.Adult;
        var hair = HorseCoats.Bay.Hair;
        // The style name serves both as the end of the id and as the recipe selector. A name added
        // to the list without a case in HorseStyleParts still registers, but shows the default
        // mane.
        foreach (var style in HorseStyles.ManeStyles) lib.Add(ModelKit.Prop("horse.mane." + style, HorseStyleParts.Mane(style, pr, hair), HorseParts.Mane));
        foreach (var style in HorseStyles.TailStyles) lib.Add(ModelKit.Prop("horse.tail." + style, HorseStyleParts.Tail(style, 1f, hair), HorseParts.Tail));
        // "none" has to be skipped here because ManeAccessory would answer it with bows;
        // TailAccessory below behaves the same way.
        foreach (var acc in HorseStyles.ManeAccessories)
            if (acc != HorseStyles.None) lib.Add(ModelKit.Prop("horse.maneAccessory." + acc, HorseStyleParts.ManeAccessory(acc, pr), HorseParts.ManeAccessory));
        foreach (var acc in HorseStyles.TailAccessories)
            if (acc != HorseStyles.None) lib.Add(ModelKit.Prop("horse.tailAccessory." + acc, HorseStyleParts.TailAccessory(acc, 1f), HorseParts.TailAccessory));
        // For "none", Hat would return a mesh with no shapes, so no id is registered for it.
        foreach (var hat in HorseStyles.Hats)
            if (hat != HorseStyles.None) lib.Add(ModelKit.Prop("horse.hat." + hat, HorseStyleParts.Hat(hat, 1f), HorseParts.Hat));
        lib.Add(ModelKit.Prop("horse.saddle", HorseStyleParts.Saddle(pr), HorseParts.Saddle));
        lib.Add(ModelKit.Prop("horse.wings", Wings(pr), HorseParts.WingRight));
        lib.Add(ModelKit.Prop("horse.horns", HorseStyleParts.Horn(1f), HorseParts.Horns));
        // The dirt has no builder of its own here: its mesh is taken out of a freshly built
        // default horse. That look must therefore keep a part named HorseParts.Dirt, or the lookup
        // has nothing to index.
        var dirty = HorseModelFactory.Build(new HorseLook());
        lib.Add(ModelKit.Prop("horse.dirt", dirty.Parts[dirty.IndexOf(HorseParts.Dirt)].Mesh, HorseParts.Dirt));

        lib.Add(PersonModels.Build(ModelIds.Player, PersonModels.Player));
        // Ids come from the names in PersonModels, so renaming a client or worker there also
        // changes the id that callers must ask for.
        foreach (var (name, look) in PersonModels.Clients) lib.Add(PersonModels.Build(ModelIds.Client(name), look));
        foreach (var (name, look) in PersonModels.Workers) lib.Add(PersonModels.Build(ModelIds.Worker(name), look));

        lib.Add(ModelKit.Prop("prop.stall", PropModels.Stall()));
        lib.Add(ModelKit.Prop("prop.fence", PropModels.FenceSegment()));
        lib.Add(ModelKit.Prop("prop.fencePost", PropModels.FencePost()));
        lib.Add(ModelKit.Prop("prop.desk", PropModels.RentingDesk()));
        lib.Add(ModelKit.Prop(ModelIds.MoneyBundle, PropModels.MoneyBundle()));
        lib.Add(ModelKit.Prop(ModelIds.Banknote, PropModels.Banknote()));
        lib.Add(ModelKit.Prop("prop.hay", PropModels.HayBale()));
        lib.Add(ModelKit.Prop("prop.washStation", PropModels.WashingStation()));
        lib.Add(ModelKit.Prop("prop.tree.round", PropModels.RoundTree()));
        lib.Add(ModelKit.Prop("prop.tree.pine", PropModels.PineTree()));
        lib.Add(ModelKit.Prop("prop.tree.blossom", PropModels.BlossomTree()));
        lib.Add(ModelKit.Prop("prop.rock", PropModels.Rock(1)));
        lib.Add(ModelKit.Prop("prop.rock.small", PropModels.Rock(2)));
        lib.Add(ModelKit.Prop("prop.bush", PropModels.Bush()));
        lib.Add(ModelKit.Prop("prop.ground", PropModels.GroundTile()));
        lib.Add(ModelKit.Prop("prop.path", PropModels.PathTile()));
        lib.Add(ModelKit.Prop("prop.barn", PropModels.Barn()));
        lib.Add(ModelKit.Prop(ModelIds.ZoneRing, PropModels.ZoneRing()));
        lib.Add(ModelKit.Prop(ModelIds.ZoneSign, PropModels.ZoneSign()));
        lib.Add(ModelKit.Prop("prop.trough", PropModels.Trough()));
        lib.Add(ModelKit.Prop("prop.dumpster", PropModels.Dumpster()));
        lib.Add(ModelKit.Prop("prop.egg", PropModels.Egg()));
        TravelModels.RegisterAll(lib);
        BreedingModels.Register(lib);

        lib.Add(ModelKit.Prop(ModelIds.CropHarvested, CropModels.Harvested()));
        // Each kind gives two models, the growing plant and the carried piece, for example
        // "crop.x" and "food.x" for a kind "x". A kind called "harvested" would collide with the
        // empty spot's id registered just above.
        foreach (var kind in CropModels.Kinds)
        {
            lib.Add(ModelKit.Prop(ModelIds.Crop(kind), CropModels.Plant(kind)));
            lib.Add(ModelKit.Prop(ModelIds.Food(kind), CropModels.Item(kind)));
        }
    }

    // A second id for a shared model: same parts and poser, its own id.
    private static void Alias(ModelLibrary lib, string id, ModelDefinition model)
    {
        // Different readable ids can lead to the same composed model, so it is added only the
        // first time.
        if (!lib.Contains(model.Id)) lib.Add(model);
        var alias = new ModelDefinition { Id = id, PoserId = model.PoserId };
        // Parts are copied in the order of the source model, so each keeps its place in the list,
        // and the existing meshes are passed on instead of being built again.
        foreach (var p in model.Parts) alias.AddPart(p.Name, p.Parent, p.Pivot, p.Mesh);
        lib.Add(alias);
    }

    /// <summary>
    /// Joins both wings in one mesh for the preview. HorseStyleParts.Wing makes only the +X side,
    /// so the other is the same mesh mirrored by a scale of -1 in X. Each is moved out by 0.42 of
    /// the body width, leaving a gap where the body would be.
    /// </summary>
    private static MeshData Wings(HorseProportions pr)
    {
        var wing = HorseStyleParts.Wing(1f, HorseCoats.White);
        var mb = new MeshBuilder();
        mb.Add(wing, new Vector3(pr.BodySize.X * 0.42f, 0, 0));
        mb.Add(MeshBuilder.Transformed(wing, Matrix4x4.CreateScale(-1, 1, 1)), new Vector3(-pr.BodySize.X * 0.42f, 0, 0));
        return mb.Build();
    }
}
