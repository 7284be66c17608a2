/*
 * Turns a horse look into a jointed model of named, vertex-coloured parts. HorseProportions
 * supplies the sizes and pivots for an adult or a foal, HorseParts the names by which other code
 * finds the parts, and HorseModelFactory puts them together. Register calls Build, which returns
 * the cached model for the look's key or runs BuildUncached under a lock. There the body comes
 * first and each later part hangs from the index of one already added; FoalMasks then recolours
 * the coat parts of a mixed foal, accessories follow, and the dirt is cast onto the finished body.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Models;

/// <summary>Part names of a horse model; posers, the dirt overlay and wing hiding go by these.</summary>
public static class HorseParts
{
    /// <summary>
    /// FoalMasks picks the parts to recolour by these names, so a coat part added under a new name
    /// keeps the first coat until it is listed there too.
    /// </summary>
    public const string Body = "body", Neck = "neck", Head = "head", EarLeft = "earLeft", EarRight = "earRight";
    /// <summary>
    /// FoalMasks also recognises legs by the prefixes "leg" and "shin", so the names must keep them
    /// or the socks mask will miss the limb.
    /// </summary>
    public const string LegFrontLeft = "legFrontLeft", ShinFrontLeft = "shinFrontLeft", LegFrontRight = "legFrontRight", ShinFrontRight = "shinFrontRight";
    public const string LegBackLeft = "legBackLeft", ShinBackLeft = "shinBackLeft", LegBackRight = "legBackRight", ShinBackRight = "shinBackRight";
    public const string Tail = "tail", Mane = "mane", ManeAccessory = "maneAccessory", TailAccessory = "tailAccessory", Hat = "hat";
    /// <summary>
    /// A foal with twin horns has a second part named "horns_2"; code that looks only for this name
    /// finds just one of them.
    /// </summary>
    public const string Horns = "horns", Saddle = "saddle";
    /// <summary>Wing names end in the suffixes a one-winged foal hides by.</summary>
    public const string WingLeft = "wing_L", WingRight = "wing_R";
    /// <summary>Brown patches; a view shows this part only while the renderer's "dirt" overlay is above zero.</summary>
    public const string Dirt = "dirt";
    /// <summary>
    /// This is the renderer's overlay key, while Dirt is the part's name. They happen to have the
    /// same text but are used for different lookups.
    /// </summary>
    public const string DirtOverlay = "dirt";
}

/// <summary>Sizes of one horse build; foals use shorter legs, a smaller body and a relatively bigger head.</summary>
public sealed record HorseProportions(Vector3 BodySize, float BodyY, float Bevel, float LegUpper, float LegLower, float LegRadius,
    float NeckLength, float NeckLean, float NeckBase, float NeckTop, float HeadScale)
{
    /// <summary>
    /// The values are positional, in the order of the record's parameters. Leg lengths and body
    /// height depend on each other through HipY, so changing one moves the hips rather than lifting
    /// the hooves off the ground.
    /// </summary>
    public static readonly HorseProportions Adult = new(new(0.8f, 0.74f, 1.7f), 1.2f, 0.3f, 0.45f, 0.52f, 0.14f, 0.66f, 0.5f, 0.3f, 0.22f, 1f);
    public static readonly HorseProportions Foal = new(new(0.52f, 0.5f, 1.02f), 0.88f, 0.2f, 0.33f, 0.4f, 0.09f, 0.42f, 0.45f, 0.19f, 0.15f, 0.86f);

    /// <summary>
    /// Hip height in body space, chosen so that the hooves land on y = 0 in model space. Adult:
    /// 0.45 + 0.52 - 1.2 = -0.23; from there, body height 1.2 - 0.23 - 0.97 of leg gives 0.
    /// </summary>
    public float HipY => LegUpper + LegLower - BodyY;
    /// <summary>
    /// Given in body space, near the front and above the middle: about (0, 0.163, 0.68) for an
    /// adult.
    /// </summary>
    public Vector3 NeckPivot => new(0, BodySize.Y * 0.22f, BodySize.Z * 0.4f);
    /// <summary>
    /// Given in neck space. It is the same point as the end of the neck axis in Crest at t = 1, so
    /// the head, the neck tube and the mane stay lined up when length or lean changes.
    /// </summary>
    public Vector3 HeadPivot => new(0, NeckLength, NeckLength * NeckLean);
    /// <summary>
    /// Set 0.04 in from the rear face, so the root of the tail stays buried in the rump when it
    /// swings.
    /// </summary>
    public Vector3 TailPivot => new(0, BodySize.Y * 0.3f, -BodySize.Z * 0.5f + 0.04f);
    /// <summary>Where a rider sits, in model space.</summary>
    public Vector3 RiderSpot => new(0, BodyY + BodySize.Y * 0.5f + 0.08f, 0.02f);

    /// <summary>A point on the crest of the neck at 0 (base) .. 1 (top), in neck space, and the outward direction there.</summary>
    public (Vector3 Point, Vector3 Out) Crest(float t)
    {
        // The axis is left unnormalised, so t measures height along NeckLength and t = 1 lands on
        // HeadPivot. The back direction is at right angles to it. The radius shrinks from base to
        // top, and the factor 0.92 sinks the point slightly into the neck so hair has no gap.
        // Adult at t = 0.5: the axis point (0, 0.33, 0.165) with radius 0.26 gives about (0,
        // 0.437, -0.049). The range of t is not clamped.
        var axis = new Vector3(0, 1, NeckLean);
        var back = Vector3.Normalize(new Vector3(0, NeckLean, -1));
        var r = NeckBase + (NeckTop - NeckBase) * t;
        return (axis * (NeckLength * t) + back * r * 0.92f, back);
    }
}

/*
 * Builds a horse (or foal) model for one look: body, neck, head, ears, four two-piece legs with
 * hooves, the tail and mane of the chosen styles, and whichever accessories, hat, saddle, wings and
 * horns the look asks for, plus the hidden-until-dirty patches. Legs hang from hip and shoulder
 * pivots, the neck from the withers, the head from the top of the neck, the tail from the rump,
 * so a poser can swing each. Coats are vertex colours. Models are cached by look.
 */
public static class HorseModelFactory
{
    public const string IdPrefix = "horse.look.";
    /// <summary>
    /// Holds finished models by the look's key, read and written only under _gate. Entries are
    /// never removed, and each caller gets the same instance, so changing a returned model changes
    /// every horse with that look.
    /// </summary>
    private static readonly Dictionary<string, ModelDefinition> _cache = new(StringComparer.Ordinal);
    private static readonly object _gate = new();

    public static string IdFor(HorseLook look) => IdPrefix + look.Key;

    /// <summary>The model for a look, built once per look and shared.</summary>
    public static ModelDefinition Build(HorseLook look)
    {
        var key = look.Key;
        // The lock is held during the build, so two threads asking for the same look cannot both
        // build it; requests for other looks wait as well. If the build throws, nothing is stored
        // and the next call tries again.
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var cached)) return cached;
            var model = BuildUncached(look);
            _cache[key] = model;
            return model;
        }
    }

    /// <summary>Builds the look's model and adds it to the library under <see cref="IdFor"/>; returns its id.</summary>
    public static string Register(ModelLibrary library, HorseLook look)
    {
        var model = Build(look);
        // Registering the same look again leaves the library as it is and still returns the id.
        if (!library.Contains(model.Id)) library.Add(model);
        return model.Id;
    }

    /// <summary>
    /// Goes round the cache and makes a new model on each call. Bad names in the look are replaced,
    /// mostly with a warning, so an outdated look still yields a horse.
    /// </summary>
    internal static ModelDefinition BuildUncached(HorseLook look)
    {
        var coat = HorseCoats.Find(look.Coat);
        if (coat == null)
        {
            Log.Warning($"HorseModelFactory : unknown coat '{look.Coat}', using bay.");
            coat = HorseCoats.Bay;
        }
        var hair = coat.Hair;
        // An empty hair name means the coat's own colour. A failed lookup overwrites hair with the
        // default value, which is why the coat's colour is set again below.
        if (look.Hair.Length > 0 && !HorseStyles.HairColors.TryGetValue(look.Hair, out hair))
        {
            Log.Warning($"HorseModelFactory : unknown hair colour '{look.Hair}', keeping the coat's.");
            hair = coat.Hair;
        }
        // With no hair chosen the coat decides about rainbow hair; once a name is given, only
        // "rainbow" turns it on, even over a coat that has it.
        var rainbowHair = look.Hair.Length == 0 ? coat.RainbowHair : look.Hair == "rainbow";
        var pr = look.Foal ? HorseProportions.Foal : HorseProportions.Adult;
        var model = new ModelDefinition { Id = IdFor(look), PoserId = look.Foal ? ModelIds.FoalPoser : ModelIds.HorsePoser };

        var bodyMesh = BodyMesh(pr, coat);
        // AddPart returns the part's index, which later calls pass as the parent; -1 marks the
        // root. A parent must therefore be added before its children, and their positions are
        // relative to it.
        var body = model.AddPart(HorseParts.Body, -1, new Vector3(0, pr.BodyY, 0), bodyMesh);
        var neck = model.AddPart(HorseParts.Neck, body, pr.NeckPivot, NeckMesh(pr, coat));
        var head = model.AddPart(HorseParts.Head, neck, pr.HeadPivot, HeadMesh(pr, coat));
        var s = pr.HeadScale;
        model.AddPart(HorseParts.EarLeft, head, new Vector3(-0.12f, 0.28f, 0.02f) * s, EarMesh(s, coat, -1));
        model.AddPart(HorseParts.EarRight, head, new Vector3(0.12f, 0.28f, 0.02f) * s, EarMesh(s, coat, 1));

        // Left is -X and front is +Z. The legs are set in from the ends of the body by 1.6 leg
        // radii: for an adult, x is 0.24 and z is 0.85 - 0.224 = 0.626.
        var hx = pr.BodySize.X * 0.3f;
        var hz = pr.BodySize.Z * 0.5f - pr.LegRadius * 1.6f;
        AddLeg(model, body, pr, coat, HorseParts.LegFrontLeft, HorseParts.ShinFrontLeft, new Vector3(-hx, pr.HipY, hz), front: true);
        AddLeg(model, body, pr, coat, HorseParts.LegFrontRight, HorseParts.ShinFrontRight, new Vector3(hx, pr.HipY, hz), front: true);
        AddLeg(model, body, pr, coat, HorseParts.LegBackLeft, HorseParts.ShinBackLeft, new Vector3(-hx, pr.HipY, -hz), front: false);
        AddLeg(model, body, pr, coat, HorseParts.LegBackRight, HorseParts.ShinBackRight, new Vector3(hx, pr.HipY, -hz), front: false);

        var k = look.Foal ? 0.7f : 1f;
        // A bred foal takes its mane from one parent's coat and its tail from the other's.
        var mix = look.MixCoat.Length == 0 ? null : HorseCoats.Find(look.MixCoat);
        if (look.MixCoat.Length > 0 && mix == null) Log.Warning($"HorseModelFactory : unknown coat '{look.MixCoat}' to mix in; the foal keeps one coat.");
        var (maneHair, maneRainbow, tailHair, tailRainbow) = (hair, rainbowHair, hair, rainbowHair);
        // A hair colour chosen in the look wins over the second parent's. Otherwise exactly one of
        // mane and tail changes, by MixMane, and the other keeps the first coat's hair.
        if (mix != null && look.Hair.Length == 0)
        {
            if (look.MixMane) (maneHair, maneRainbow) = (mix.Hair, mix.RainbowHair);
            else (tailHair, tailRainbow) = (mix.Hair, mix.RainbowHair);
        }
        // The hair colour goes to both calls: the style is built in it, and HairPaint then finds
        // the strands by that same colour. The tail's index is kept because a tail accessory hangs
        // from it.
        var tail = model.AddPart(HorseParts.Tail, body, pr.TailPivot, HairPaint(HorseStyleParts.Tail(Checked(look.Tail, HorseStyles.TailStyles, "tail style"), k, tailHair), tailHair, tailRainbow));
        model.AddPart(HorseParts.Mane, neck, Vector3.Zero, HairPaint(HorseStyleParts.Mane(Checked(look.Mane, HorseStyles.ManeStyles, "mane style"), pr, maneHair), maneHair, maneRainbow));
        // Must come after the body, neck, head, ears and legs, since Blend walks the parts the
        // model has so far and repaints their meshes in place. It skips parts that are not coat,
        // such as mane and tail.
        if (mix != null) FoalMasks.Blend(model, look.Mask, coat, mix);

        var maneAcc = Checked(look.ManeAccessory, HorseStyles.ManeAccessories, "mane accessory");
        // The style "none" adds no part at all, so a poser or view must cope with accessory parts
        // being absent.
        if (maneAcc != HorseStyles.None) model.AddPart(HorseParts.ManeAccessory, neck, Vector3.Zero, HorseStyleParts.ManeAccessory(maneAcc, pr));
        var tailAcc = Checked(look.TailAccessory, HorseStyles.TailAccessories, "tail accessory");
        if (tailAcc != HorseStyles.None) model.AddPart(HorseParts.TailAccessory, tail, Vector3.Zero, HorseStyleParts.TailAccessory(tailAcc, k));
        var hat = Checked(look.Hat, HorseStyles.Hats, "hat");
        if (hat != HorseStyles.None) model.AddPart(HorseParts.Hat, head, new Vector3(0, 0.3f, 0.06f) * s, HorseStyleParts.Hat(hat, s * 1.25f));
        if (look.Horns && look.TwinHorns)
        {
            // One horn from each parent, splayed apart.
            model.AddPart(HorseParts.Horns, head, new Vector3(-0.07f, 0.3f, 0.2f) * s, MB.Transformed(HorseStyleParts.Horn(s), Matrix4x4.CreateRotationZ(0.3f)));
            // The turns have opposite signs so the tips lean away from each other: the horn at
            // -0.07 tilts towards -X, this one towards +X.
            model.AddPart(HorseParts.Horns + "_2", head, new Vector3(0.07f, 0.3f, 0.2f) * s, MB.Transformed(HorseStyleParts.Horn(s), Matrix4x4.CreateRotationZ(-0.3f)));
        }
        else if (look.Horns) model.AddPart(HorseParts.Horns, head, new Vector3(0, 0.3f, 0.2f) * s, HorseStyleParts.Horn(s));
        if (look.Saddle) model.AddPart(HorseParts.Saddle, body, new Vector3(0, pr.BodySize.Y * 0.5f - 0.04f, 0.02f), HorseStyleParts.Saddle(pr));
        if (look.Wings)
        {
            var wingScale = look.Foal ? 0.65f : 1f;
            // Wings may each take another coat's colours. The mesh is modelled for the right side;
            // the left one is built the same way and then mirrored across X below.
            var wing = HorseStyleParts.Wing(wingScale, WingCoat(look.RightWingCoat, coat));
            var leftWing = HorseStyleParts.Wing(wingScale, WingCoat(look.LeftWingCoat, coat));
            var wx = pr.BodySize.X * 0.42f;
            var wy = pr.BodySize.Y * 0.36f;
            model.AddPart(HorseParts.WingLeft, body, new Vector3(-wx, wy, pr.BodySize.Z * 0.12f), MB.Transformed(leftWing, Matrix4x4.CreateScale(-1, 1, 1)));
            model.AddPart(HorseParts.WingRight, body, new Vector3(wx, wy, pr.BodySize.Z * 0.12f), wing);
        }
        // Uses the body mesh after all its shaping and spots, so the mud follows the real surface.
        // It comes before the budget check so that its triangles count even while it is hidden.
        model.AddPart(HorseParts.Dirt, body, Vector3.Zero, DirtMesh(bodyMesh, pr));
        MB.CheckBudget(AllMeshes(model), ModelKit.HorseBudget, model.Id);
        return model;
    }

    /// <summary>
    /// An empty name means the body's coat; an unknown one falls back to it as well, without a
    /// warning.
    /// </summary>
    private static HorseCoat WingCoat(string name, HorseCoat body) => name.Length == 0 ? body : HorseCoats.Find(name) ?? body;

    /// <summary>
    /// Returns the value if it is in the list, compared exactly and by case, and otherwise warns
    /// and returns the first entry. Each list must therefore have at least one name and start with
    /// the one to fall back on.
    /// </summary>
    private static string Checked(string value, string[] names, string what)
    {
        if (Array.IndexOf(names, value) >= 0) return value;
        Log.Warning($"HorseModelFactory : unknown {what} '{value}', showing {names[0]}.");
        return names[0];
    }

    /// <summary>
    /// Joins the parts into one throwaway mesh just for the budget check; part positions are
    /// ignored.
    /// </summary>
    private static MeshData AllMeshes(ModelDefinition model)
    {
        var all = new MeshData();
        foreach (var p in model.Parts) all.Append(p.Mesh);
        return all;
    }

    private static MeshData HairPaint(MeshData mesh, Rgba hair, bool rainbow)
    {
        if (!rainbow) return mesh;
        // Only vertices in exactly the hair colour are repainted, so ties or other details in
        // another colour keep theirs. The hue runs along height plus depth, giving bands along the
        // hair.
        return MB.Paint(mesh, (p, _, c) => c == hair ? ModelKit.Hue((p.Y + p.Z) * 1.6f, 0.5f) : c);
    }

    private static MeshData BodyMesh(HorseProportions pr, HorseCoat coat)
    {
        var b = MB.Box(pr.BodySize, coat.Body, pr.Bevel, 2);
        // A deeper chest and a rounder rump read better than a plain box.
        b = MB.Deform(b, p =>
        {
            // Runs from -1 at the rump to 1 at the chest. Width goes from 1.06 at the rump to 0.94
            // at the chest, and points below the middle are pushed down by up to a tenth halfway
            // along, fading to nothing at both ends.
            var z = p.Z / (pr.BodySize.Z * 0.5f);
            var belly = p.Y < 0 ? 1f + 0.1f * (1 - z * z) : 1f;
            return new Vector3(p.X * (1f - 0.06f * z), p.Y * belly, p.Z);
        });
        var half = pr.BodySize * 0.5f;
        switch (coat.Pattern)
        {
            case CoatPattern.Gradient:
                // The blend is 0 at the chest and 1 at the rump. Neck, head and legs use fixed
                // shares that match it (0.1, 0.05, then 0.2 in front and 0.8 behind), so the
                // colour runs on across the joints.
                MB.Paint(b, (p, _, _) => Rgba.Lerp(coat.Body, coat.Accent, 0.5f - p.Z / pr.BodySize.Z));
                break;
            case CoatPattern.Points:
                MB.Paint(b, (p, _, c) => p.Y < -half.Y * 0.6f ? Rgba.Lerp(c, ModelKit.Shade(c, 0.85f), 0.6f) : c);
                break;
        }
        var mb = new MeshBuilder().Add(b);
        // Seeded with the coat's name, so a coat has the same spots on every horse. This second
        // switch adds raised patches; the one above only recolours vertices and has to finish
        // before the body goes into the builder.
        var rand = new ShapeRandom(coat.Name);
        switch (coat.Pattern)
        {
            case CoatPattern.Dapple:
                for (var i = 0; i < 7; i++) AddSpot(mb, b, pr, ref rand, 0.15f, 0.24f, coat.Accent, sideOnly: false);
                break;
            case CoatPattern.Pinto:
                for (var i = 0; i < 5; i++) AddSpot(mb, b, pr, ref rand, 0.35f, 0.55f, coat.Accent, sideOnly: false);
                break;
            case CoatPattern.Stars:
                for (var i = 0; i < 6; i++) AddSpot(mb, b, pr, ref rand, 0.07f, 0.11f, coat.Accent, sideOnly: false);
                break;
        }
        return mb.Build();
    }

    /// <summary>
    /// Casts one patch onto the body from outside. The generator is passed by reference so each
    /// spot moves the same sequence on; adding or reordering draws here rearranges the spots of all
    /// coats that use them.
    /// </summary>
    private static void AddSpot(MeshBuilder mb, MeshData body, HorseProportions pr, ref ShapeRandom rand, float min, float max, Rgba color, bool sideOnly)
    {
        var half = pr.BodySize * 0.5f;
        var dir = new Vector3(rand.Range(-1f, 1f), rand.Range(sideOnly ? -0.3f : 0.1f, 1f), rand.Range(-0.8f, 0.8f));
        // Starts up to three half-sizes out and aims at the body's centre line at the same z, so
        // the cast goes straight in, never slanting along the body.
        var origin = new Vector3(dir.X * half.X * 3, dir.Y * half.Y * 3, dir.Z * half.Z);
        var target = new Vector3(0, 0, dir.Z * half.Z);
        // Sizes are written for the adult's width of 0.8. A foal, 0.52 wide, gets 0.65 of them, so
        // a spot of 0.2 becomes 0.13.
        var size = rand.Range(min, max) * (pr.BodySize.X / 0.8f);
        mb.Add(MB.Patch(body, origin, target, new Vector2(size, size * rand.Range(0.7f, 1.2f)), 0.03f, color, rand.Range(0, 180), 6));
    }

    private static MeshData NeckMesh(HorseProportions pr, HorseCoat coat)
    {
        var top = pr.HeadPivot;
        // The tube starts below and behind the pivot, inside the body, and ends just past the head
        // pivot, so no gap opens when neck or head swings. Path and radii must keep the same
        // number of entries.
        var path = new[] { new Vector3(0, -0.15f, -0.1f), top * 0.5f, top + new Vector3(0, 0.02f, 0.02f) };
        var radii = new[] { pr.NeckBase * 1.1f, (pr.NeckBase + pr.NeckTop) * 0.5f, pr.NeckTop };
        var neck = MB.Tube(path, radii, 8, coat.Pattern == CoatPattern.Gradient ? Rgba.Lerp(coat.Body, coat.Accent, 0.1f) : coat.Body);
        var mb = new MeshBuilder().Add(neck);
        // The pinto patch is an ellipsoid slightly wider than the neck's base (1.02), so its sides
        // break through the surface.
        if (coat.Pattern == CoatPattern.Pinto)
            mb.Add(MB.Ellipsoid(new Vector3(pr.NeckBase * 1.02f, pr.NeckLength * 0.28f, pr.NeckBase * 0.8f), coat.Accent, 8, 4), top * 0.3f + new Vector3(0, 0, 0.02f));
        return mb.Build();
    }

    private static MeshData HeadMesh(HorseProportions pr, HorseCoat coat)
    {
        var s = pr.HeadScale;
        var mb = new MeshBuilder();
        var face = coat.Pattern == CoatPattern.Gradient ? Rgba.Lerp(coat.Body, coat.Accent, 0.05f) : coat.Body;
        mb.Add(MB.Box(new Vector3(0.42f, 0.42f, 0.5f) * s, face, 0.16f * s, 2), new Vector3(0, 0.1f, 0.1f) * s);
        // The muzzle uses the coat's exact muzzle colour. FoalMasks compares vertices with it to
        // swap in the second coat's, so shading it here would stop the swap.
        var muzzle = MB.TaperZ(MB.Box(new Vector3(0.36f, 0.3f, 0.38f) * s, coat.Muzzle, 0.12f * s, 1), 1f, 0.92f);
        mb.Add(muzzle, new Vector3(0, -0.04f, 0.44f) * s);
        // Big friendly eyes with a highlight, readable from the game camera.
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Add(MB.Ellipsoid(new Vector3(0.04f, 0.07f, 0.07f) * s, Palette.Ink, 6, 4), new Vector3(side * 0.205f, 0.15f, 0.2f) * s);
            mb.Add(MB.Sphere(0.022f * s, Palette.Highlight, 4, 3), new Vector3(side * 0.235f, 0.18f, 0.23f) * s);
            mb.Add(MB.Ellipsoid(new Vector3(0.035f, 0.025f, 0.02f) * s, ModelKit.Shade(coat.Muzzle, 0.6f), 5, 3), new Vector3(side * 0.08f, 0.0f, 0.63f) * s);
        }
        // The three patterns form one test and the comparison with White applies to all of them,
        // so a white horse never gets a blaze.
        if (coat.Pattern is CoatPattern.Pinto or CoatPattern.Points or CoatPattern.Solid && coat != HorseCoats.White)
        {
            // A blaze down the front of the face.
            var skull = MB.Box(new Vector3(0.42f, 0.42f, 0.5f) * s, face, 0.16f * s, 2);
            // The skull box is only a surface to cast the blaze onto and is not added to the head.
            // It must keep the same size and bevel as the face box above, or the blaze will float
            // or sink.
            var blaze = MB.Patch(skull, new Vector3(0, 0.12f, 2f) * s, new Vector3(0, 0.12f, 0), new Vector2(0.1f, 0.22f) * s, 0.02f * s,
                coat == HorseCoats.Pinto ? coat.Accent : new Rgba(244, 238, 230), 0f, 6);
            // The same shift as the face box, because the blaze was cast on a copy standing at the
            // origin.
            mb.Add(blaze, new Vector3(0, 0.1f, 0.1f) * s);
        }
        return mb.Build();
    }

    private static MeshData EarMesh(float s, HorseCoat coat, float side)
    {
        var ear = MB.Cone(0.075f * s, 0.2f * s, 6, coat.Pattern == CoatPattern.Gradient ? coat.Body : ModelKit.Shade(coat.Body, 0.92f));
        // Flattened first, then tilted, so the flat side follows the tilt. The sign of side makes
        // each ear lean outward: 1 towards +X, -1 towards -X.
        return MB.Transformed(ear, Matrix4x4.CreateScale(1, 1, 0.6f) * Matrix4x4.CreateRotationZ(-side * 0.3f));
    }

    private static void AddLeg(ModelDefinition model, int body, HorseProportions pr, HorseCoat coat, string legName, string shinName, Vector3 pivot, bool front)
    {
        var r = pr.LegRadius;
        var topR = front ? r * 1.25f : r * 1.5f;
        var upperColor = coat.Pattern == CoatPattern.Gradient ? Rgba.Lerp(coat.Body, coat.Accent, front ? 0.2f : 0.8f) : coat.Body;
        var upper = MB.Cylinder(r, pr.LegUpper + 0.16f, 8, upperColor, topR);
        // The upper leg reaches 0.14 above the pivot into the body and 0.02 below the knee, so
        // neither joint opens when the leg swings.
        upper = MB.Transformed(upper, Matrix4x4.CreateTranslation(0, -pr.LegUpper - 0.02f, 0));
        // On a coat with points, the leg colour begins 55 percent of the way down: below -0.2475
        // for an adult.
        if (coat.Pattern == CoatPattern.Points)
            MB.Paint(upper, (p, _, c) => p.Y < -pr.LegUpper * 0.55f ? coat.Legs : c);
        var leg = model.AddPart(legName, body, pivot, upper);

        // The shin takes the coat's leg colour unshaded in each case; FoalMasks relies on that
        // exact match to give a covered leg the second coat's colour.
        var shinColor = coat.Pattern switch
        {
            CoatPattern.Points or CoatPattern.Pinto or CoatPattern.Gradient => coat.Legs,
            _ => coat.Legs,
        };
        // Shin and hoof as one turned profile: the hoof flares out at the bottom in its own colour.
        var hoofH = pr.LegLower * 0.24f;
        var bottom = -pr.LegLower;
        var shin = MB.Lathe(new[]
        {
            new Vector2(0, bottom), new Vector2(r * 1.12f, bottom), new Vector2(r * 0.98f, bottom + hoofH),
            new Vector2(r * 0.8f, bottom + hoofH + 0.01f), new Vector2(r, 0.06f), new Vector2(0, 0.06f),
        }, 8, shinColor, 40f);
        // The cut lies between two rings of the profile, so no ring is split. For an adult the
        // hoof ends at -0.52 + 0.125 = -0.395, the shin starts at -0.385 and the cut is at -0.390.
        MB.Paint(shin, (p, _, c) => p.Y < bottom + hoofH + 0.005f ? coat.Hooves : c);
        model.AddPart(shinName, leg, new Vector3(0, -pr.LegUpper, 0), shin);
    }

    private static MeshData DirtMesh(MeshData body, HorseProportions pr)
    {
        var mb = new MeshBuilder();
        // A fixed seed gives each horse the same mud pattern, fitted to its own size.
        var rand = new ShapeRandom("dirt");
        var half = pr.BodySize * 0.5f;
        Rgba mud = new(120, 84, 54), mudDark = new(98, 68, 46);
        for (var i = 0; i < 4; i++)
        {
            // Four patches alternate between left and right, two a side, each cast straight inward
            // across X. Patches 0 and 3 take the darker mud.
            var side = i % 2 == 0 ? -1f : 1f;
            var origin = new Vector3(side * half.X * 3, rand.Range(-0.6f, 0.9f) * half.Y, rand.Range(-0.8f, 0.8f) * half.Z);
            var size = rand.Range(0.16f, 0.3f) * (pr.BodySize.X / 0.8f);
            mb.Add(MB.Patch(body, origin, origin with { X = 0 }, new Vector2(size, size * 0.8f), 0.035f, i % 3 == 0 ? mudDark : mud, rand.Range(0, 180), 6));
        }
        // Two more patches are cast straight down onto the back, so the dirt also shows from a
        // high camera.
        for (var i = 0; i < 2; i++)
        {
            var origin = new Vector3(rand.Range(-0.5f, 0.5f) * half.X, half.Y * 3, rand.Range(-0.7f, 0.7f) * half.Z);
            mb.Add(MB.Patch(body, origin, origin with { Y = 0 }, new Vector2(0.2f, 0.16f) * (pr.BodySize.X / 0.8f), 0.035f, mud, rand.Range(0, 180), 6));
        }
        return mb.Build();
    }
}
