/*
 * Builds the meshes for the portal, the snowy ranch and the sky ranch, and registers them under
 * the model ids declared at the top. RegisterAll is the entry point: it calls each builder once,
 * wraps the mesh with ModelKit.Prop and adds it to the library it is given. The builders keep no
 * state and work like those in PropModels, whose Rock is reused for the snowy rock. Arch and
 * GateLeaf both take their width from Opening, so the two change together. The stove's fire door
 * and the bellows' nozzle face -Z.
 */
using System.Numerics;
using Hoofhaven.Engine.Rendering;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Models;

/*
 * The props of the roads between ranches and of the later ranches' looks: the portal arch and its
 * gate leaf (hinged at its origin, swinging about its post), the snowy ranch's heater, pines and
 * drifts, and the sky ranch's bellows and cloud banks.
 */
public static class TravelModels
{
    /// <summary>
    /// RegisterAll stores the models under these exact strings, so other code should refer to the
    /// constants rather than retype them.
    /// </summary>
    public const string PortalArch = "prop.portal.arch", PortalGate = "prop.portal.gate", PortalSign = "prop.portal.sign";
    public const string Heater = "prop.heater", Bellows = "prop.bellows";
    public const string SnowPine = "prop.tree.snowPine", SnowDrift = "prop.snowDrift", SnowRock = "prop.rock.snow";
    public const string Cloud = "prop.cloud", CloudTree = "prop.tree.cloud";

    /// <summary>
    /// Shared tints, kept in one place so that the snowy props match each other and the cloud props
    /// do too.
    /// </summary>
    public static readonly Rgba Snow = new(246, 250, 255), SnowShade = new(214, 228, 244), Ice = new(178, 220, 246);
    public static readonly Rgba CloudWhite = new(252, 252, 255), CloudShade = new(226, 232, 250), Lilac = new(200, 176, 240);

    /// <summary>The opening between the arch's posts, metres.</summary>
    public const float Opening = 3.2f;

    /// <summary>
    /// Builds all the meshes straight away, so the cost is paid here and not at first use. A new
    /// prop needs both an id above and a line here before it can be found in the library.
    /// </summary>
    public static void RegisterAll(ModelLibrary lib)
    {
        lib.Add(ModelKit.Prop(PortalArch, Arch()));
        lib.Add(ModelKit.Prop(PortalGate, GateLeaf()));
        lib.Add(ModelKit.Prop(PortalSign, SignBoard()));
        lib.Add(ModelKit.Prop(Heater, HeaterStove()));
        lib.Add(ModelKit.Prop(Bellows, BellowsPump()));
        lib.Add(ModelKit.Prop(SnowPine, SnowyPine()));
        lib.Add(ModelKit.Prop(SnowDrift, Drift()));
        lib.Add(ModelKit.Prop(SnowRock, SnowyRock()));
        lib.Add(ModelKit.Prop(Cloud, CloudBank()));
        lib.Add(ModelKit.Prop(CloudTree, PuffTree()));
    }

    public static MeshData Arch()
    {
        var mb = new MeshBuilder();
        // Distance from the middle to a post's centre: 3.2 / 2 + 0.2 = 1.8. As posts are 0.4 wide,
        // their inner faces lie at 1.6 and leave exactly Opening between them; changing the post
        // width means changing the 0.2 as well.
        var half = Opening / 2 + 0.2f;
        foreach (var x in new[] { -half, half })
        {
            mb.Add(MB.Box(new Vector3(0.4f, 3.2f, 0.4f), Palette.Wood, 0.06f, 1), new Vector3(x, 1.6f, 0));
            mb.Add(MB.Box(new Vector3(0.55f, 0.2f, 0.55f), Palette.WoodDark, 0.04f, 1), new Vector3(x, 0.1f, 0));
            mb.Add(MB.Sphere(0.28f, Palette.Gold, 10, 6), new Vector3(x, 3.45f, 0));
        }
        // The beam is 4.5 wide over posts that end 2.0 from the middle, so it overhangs by 0.25 on
        // both sides. It spans 2.87 to 3.23 and hides the post tops at 3.2, while the trim below
        // lowers the headroom to 2.79.
        mb.Add(MB.Box(new Vector3(Opening + 1.3f, 0.36f, 0.5f), Palette.BarnRed, 0.06f, 1), new Vector3(0, 3.05f, 0));
        mb.Add(MB.Box(new Vector3(Opening + 1.1f, 0.1f, 0.54f), Palette.Fence, 0.02f, 1), new Vector3(0, 2.84f, 0));
        return mb.Build();
    }

    /// <summary>One leaf as wide as the opening, hinged at x = 0 and reaching along +x.</summary>
    public static MeshData GateLeaf()
    {
        var mb = new MeshBuilder();
        // 0.1 narrower than the opening, so 3.1, which lets the leaf swing without scraping the
        // far post.
        var w = Opening - 0.1f;
        // Rails are centred at w / 2 so that they begin at x = 0, the hinge. Centring them on the
        // origin would make the gate spin about its middle.
        foreach (var y in new[] { 0.35f, 0.8f, 1.25f })
            mb.Add(MB.Box(new Vector3(w, 0.14f, 0.08f), Palette.Fence, 0.02f, 1), new Vector3(w / 2, y, 0));
        // The outer uprights are set in by 0.08, which keeps their 0.12 width inside the leaf:
        // they cover 0.02 to 0.14 and 2.96 to 3.08.
        foreach (var x in new[] { 0.08f, w / 2, w - 0.08f })
            mb.Add(MB.Box(new Vector3(0.12f, 1.35f, 0.1f), Palette.Fence, 0.02f, 1), new Vector3(x, 0.75f, 0));
        // The brace is longer than the leaf to make up for its slant: 3.255 m at 22 degrees covers
        // about 3.02 across and 1.22 up, from 0.19 to 1.41, inside the uprights' 0.075 to 1.425.
        mb.Add(MB.Box(new Vector3(w * 1.05f, 0.1f, 0.06f), Palette.Fence, 0.02f, 1), new Vector3(w / 2, 0.8f, 0), new Vector3(0, 0, 22));
        return mb.Build();
    }

    /// <summary>
    /// The board is centred on the top end of the post, at 1.6, so its upper half stands free above
    /// it. No text is part of the mesh.
    /// </summary>
    public static MeshData SignBoard()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(0.12f, 1.6f, 0.12f), Palette.WoodDark, 0.02f, 1), new Vector3(0, 0.8f, 0));
        mb.Add(MB.Box(new Vector3(1.5f, 0.6f, 0.1f), Palette.Wood, 0.05f, 1), new Vector3(0, 1.6f, 0));
        return mb.Build();
    }

    /// <summary>A round iron stove on legs with a chimney, its fire door glowing.</summary>
    public static MeshData HeaterStove()
    {
        var iron = new Rgba(70, 72, 84);
        var mb = new MeshBuilder();
        foreach (var (x, z) in new[] { (-0.22f, -0.22f), (0.22f, -0.22f), (-0.22f, 0.22f), (0.22f, 0.22f) })
            mb.Add(MB.Cylinder(0.05f, 0.25f, 6, iron), new Vector3(x, 0, z));
        // Starts at 0.22 while the legs end at 0.25, so they run into the body. The legs stand
        // about 0.31 from the axis and stay under its 0.4 radius.
        mb.Add(MB.Cylinder(0.4f, 0.8f, 14, iron), new Vector3(0, 0.22f, 0));
        mb.Add(MB.Cylinder(0.44f, 0.08f, 14, Palette.Red), new Vector3(0, 1.0f, 0));
        // The body's surface is at z = -0.4. The orange door reaches -0.41 and the yellow glow
        // -0.435, so each shows in front of the last.
        mb.Add(MB.Box(new Vector3(0.32f, 0.26f, 0.06f), Palette.Orange, 0.04f, 1), new Vector3(0, 0.56f, -0.38f));
        mb.Add(MB.Box(new Vector3(0.2f, 0.14f, 0.07f), Palette.Yellow, 0.03f, 1), new Vector3(0, 0.54f, -0.4f));
        mb.Add(MB.Cylinder(0.1f, 0.9f, 8, iron), new Vector3(0.15f, 1.05f, 0.1f));
        return mb.Build();
    }

    /// <summary>A big wooden bellows on a stand, its nozzle towards the horse.</summary>
    public static MeshData BellowsPump()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(0.7f, 0.5f, 0.5f), Palette.WoodDark, 0.05f, 1), new Vector3(0, 0.25f, 0));
        mb.Add(MB.Ellipsoid(new Vector3(0.45f, 0.2f, 0.6f), Palette.Leather, 12, 6), new Vector3(0, 0.75f, 0));
        // The two boards tilt in opposite directions, so they close towards the nozzle at -Z and
        // open towards the handle at +Z. Their tilts must stay opposite to keep the wedge.
        mb.Add(MB.Box(new Vector3(0.8f, 0.06f, 1.0f), Palette.Wood, 0.03f, 1), new Vector3(0, 0.92f, 0), new Vector3(-8, 0, 0));
        mb.Add(MB.Box(new Vector3(0.8f, 0.06f, 1.0f), Palette.Wood, 0.03f, 1), new Vector3(0, 0.58f, 0), new Vector3(8, 0, 0));
        // A cone points up by default; -90 degrees about X lays it along -Z, from -0.55 to -1.05.
        mb.Add(MB.Cone(0.12f, 0.5f, 8, Palette.Metal), new Vector3(0, 0.75f, -0.55f), new Vector3(-90, 0, 0));
        mb.Add(MB.Cylinder(0.04f, 0.5f, 6, Palette.WoodDark), new Vector3(0, 0.95f, 0.5f), new Vector3(60, 0, 0));
        return mb.Build();
    }

    /// <summary>
    /// Repeats the trunk and the three cones of PropModels.PineTree in colder greens, so a change
    /// of outline there has to be copied here. Each snow cone is wider than the green at its
    /// height: at 1.25 the lowest tier has narrowed to 0.5 and its snow is 0.92 wide in radius. The
    /// last one ends at 2.88 and covers the green tip at 2.85.
    /// </summary>
    public static MeshData SnowyPine()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(0.18f, 0.8f, 8, Palette.Bark), Vector3.Zero);
        mb.Add(MB.Cone(1.0f, 1.3f, 10, new Rgba(52, 112, 86)), new Vector3(0, 0.6f, 0));
        mb.Add(MB.Cone(0.92f, 0.45f, 10, Snow), new Vector3(0, 1.25f, 0));
        mb.Add(MB.Cone(0.8f, 1.1f, 10, new Rgba(60, 126, 94)), new Vector3(0, 1.3f, 0));
        mb.Add(MB.Cone(0.7f, 0.4f, 10, Snow), new Vector3(0, 1.85f, 0));
        mb.Add(MB.Cone(0.55f, 0.9f, 10, new Rgba(70, 140, 100)), new Vector3(0, 1.95f, 0));
        mb.Add(MB.Cone(0.38f, 0.5f, 10, Snow), new Vector3(0, 2.38f, 0));
        return mb.Build();
    }

    /// <summary>
    /// The mounds are centred only 0.04 to 0.05 above the ground, so nearly half of each is buried
    /// and the visible edge runs out flat, with the highest crest at 0.37.
    /// </summary>
    public static MeshData Drift()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Ellipsoid(new Vector3(0.9f, 0.32f, 0.6f), Snow, 12, 6), new Vector3(0, 0.05f, 0));
        mb.Add(MB.Ellipsoid(new Vector3(0.55f, 0.26f, 0.45f), SnowShade, 10, 5), new Vector3(0.55f, 0.05f, 0.2f));
        mb.Add(MB.Ellipsoid(new Vector3(0.5f, 0.22f, 0.4f), Snow, 10, 5), new Vector3(-0.6f, 0.04f, -0.15f));
        return mb.Build();
    }

    public static MeshData SnowyRock()
    {
        var mb = new MeshBuilder();
        mb.Add(PropModels.Rock(3));
        // The cap spans 0.48 to 0.76 and wraps the rock's top, which lies near 0.7 before its
        // jitter.
        mb.Add(MB.Ellipsoid(new Vector3(0.5f, 0.14f, 0.42f), Snow, 10, 5), new Vector3(0, 0.62f, 0));
        return mb.Build();
    }

    /// <summary>A bank of cloud puffs, lying low on the ground like a fence of fog.</summary>
    public static MeshData CloudBank()
    {
        var mb = new MeshBuilder();
        // The three lower puffs sink 0.35 to 0.4 below the ground, which gives the bank a flat
        // foot about 3.3 m wide at most. The fourth rests on top and raises it to 1.65.
        mb.Add(MB.Sphere(0.9f, CloudWhite, 12, 7), new Vector3(0, 0.5f, 0));
        mb.Add(MB.Sphere(0.7f, CloudShade, 10, 6), new Vector3(0.95f, 0.35f, 0.1f));
        mb.Add(MB.Sphere(0.75f, CloudWhite, 10, 6), new Vector3(-0.9f, 0.4f, -0.1f));
        mb.Add(MB.Sphere(0.55f, CloudWhite, 10, 6), new Vector3(0.3f, 1.1f, 0.05f));
        return mb.Build();
    }

    /// <summary>A tree whose crown is a cloud: a pale trunk and white and lilac puffs.</summary>
    public static MeshData PuffTree()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(0.2f, 1.4f, 8, new Rgba(214, 196, 230), 0.14f), Vector3.Zero);
        // The main puff reaches down to 1.05, so the trunk's top at 1.4 is hidden inside it.
        mb.Add(MB.Sphere(0.9f, CloudWhite, 12, 7), new Vector3(0, 1.95f, 0));
        mb.Add(MB.Sphere(0.6f, Lilac, 10, 6), new Vector3(0.6f, 1.6f, 0.2f));
        mb.Add(MB.Sphere(0.55f, CloudShade, 10, 6), new Vector3(-0.55f, 2.35f, -0.2f));
        return mb.Build();
    }
}
