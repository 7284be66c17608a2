/*
 * Turns a PersonLook, a plain description of colours, hair and hat, into a jointed model. Build
 * adds parts from the root outward, because a child is attached by the index its parent's AddPart
 * returned, and HeadMesh bakes face, hair and hat into the single head part. Each mesh is laid out
 * around its own joint, so PersonPoser can rotate it there after finding the part by its
 * PersonParts name. The ready-made looks are shared static data that Build only reads. +Z is the
 * front and negative X the left side.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Models;

/// <summary>Part names of a person model; the person poser goes by these.</summary>
public static class PersonParts
{
    public const string Hips = "hips", Torso = "torso", Head = "head";
    public const string ArmLeft = "armLeft", ArmRight = "armRight", LegLeft = "legLeft", LegRight = "legRight";
}

/// <summary>
/// Short and None have no case in HeadMesh and add no geometry; a new member without a case would
/// silently do the same.
/// </summary>
public enum HairStyle { Short, Long, Ponytail, Buns, Spiky, Curly }
public enum PersonHat { None, Cap, Cowboy, Straw, Beanie }

/// <summary>How one person looks: colours, hair and hat; an apron colour marks a worker.</summary>
public sealed record PersonLook(Rgba Skin, Rgba Hair, HairStyle HairStyle, Rgba Shirt, Rgba Pants, Rgba Shoes,
    PersonHat Hat = PersonHat.None, Rgba? HatColor = null, Rgba? Apron = null);

/*
 * People: a big round head, a short body and short limbs. Arms hang from the shoulders and legs
 * from the hips so the poser can swing them; the head turns on the neck. Hips are the root, at
 * 0.52 above the ground; the feet touch y = 0 at rest.
 */
public static class PersonModels
{
    /// <summary>
    /// PersonPoser also reads this to lower the hips onto a saddle: -0.52 + 0.08 moves them down
    /// 0.44, leaving them 0.08 above the origin.
    /// </summary>
    public const float HipHeight = 0.52f;
    /// <summary>
    /// These shared colours must stay above the looks that use them: static fields are initialised
    /// in textual order, so a look placed earlier would copy a colour not yet set.
    /// </summary>
    private static readonly Rgba _skinLight = new(250, 212, 176), _skinTan = new(222, 170, 126), _skinDark = new(150, 100, 72);
    private static readonly Rgba _denim = new(76, 112, 186), _brown = new(120, 84, 60);

    public static readonly PersonLook Player = new(_skinLight, new(120, 76, 50), HairStyle.Short, new(228, 84, 74), _denim, _brown, PersonHat.Cowboy, new(204, 150, 90));

    public static readonly IReadOnlyList<(string Name, PersonLook Look)> Clients = new[]
    {
        ("kid", new PersonLook(_skinLight, new(246, 208, 120), HairStyle.Ponytail, new(250, 206, 80), new(150, 100, 200), new(236, 90, 120))),
        ("rider", new PersonLook(_skinDark, new(52, 44, 50), HairStyle.Curly, new(100, 196, 110), _denim, new(70, 62, 70))),
        ("tourist", new PersonLook(_skinTan, new(214, 96, 60), HairStyle.Buns, new(246, 150, 190), new(240, 236, 226), new(120, 160, 230))),
        ("granny", new PersonLook(_skinLight, new(214, 214, 220), HairStyle.Short, new(110, 150, 230), new(150, 110, 80), _brown, PersonHat.Straw, new(236, 206, 130))),
        ("artist", new PersonLook(_skinTan, new(50, 44, 56), HairStyle.Long, new(160, 100, 210), new(70, 66, 90), new(60, 56, 64), PersonHat.Beanie, new(240, 120, 110))),
        ("sporty", new PersonLook(_skinDark, new(110, 70, 46), HairStyle.Spiky, new(250, 150, 60), new(90, 150, 90), new(240, 240, 236), PersonHat.Cap, new(70, 130, 220))),
    };

    /// <summary>
    /// The renter passes no apron colour, so Build gives that look a plain shirt.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, PersonLook Look)> Workers = new[]
    {
        ("feeder", new PersonLook(_skinTan, new(90, 60, 40), HairStyle.Short, new(110, 190, 90), new(190, 170, 120), _brown, PersonHat.Straw, new(236, 206, 130), new(246, 236, 200))),
        ("washer", new PersonLook(_skinLight, new(60, 50, 50), HairStyle.Ponytail, new(90, 160, 230), new(60, 80, 140), new(240, 240, 236), PersonHat.Cap, new(70, 120, 210), new(200, 230, 250))),
        ("renter", new PersonLook(_skinDark, new(40, 36, 44), HairStyle.Curly, new(250, 150, 60), new(130, 90, 60), _brown, PersonHat.Cowboy, new(170, 110, 70))),
    };

    public static ModelDefinition Build(string id, PersonLook look)
    {
        var model = new ModelDefinition { Id = id, PoserId = ModelIds.PersonPoser };
        var hips = model.AddPart(PersonParts.Hips, -1, new Vector3(0, HipHeight, 0), MB.Box(new Vector3(0.34f, 0.18f, 0.22f), look.Pants, 0.07f, 2));

        // The box centre is raised 0.18 so that the torso's pivot lies near its lower edge and it
        // bends from the waist.
        var torsoMb = new MeshBuilder().Add(MB.Box(new Vector3(0.4f, 0.38f, 0.26f), look.Shirt, 0.11f, 2), new Vector3(0, 0.18f, 0));
        if (look.Apron is { } apron)
        {
            // The shirt's front is at z = 0.13 (half of 0.26), so the panel stands out to 0.15 and
            // the pocket below, centred at 0.155, shows in front of it.
            torsoMb.Add(MB.Box(new Vector3(0.3f, 0.4f, 0.04f), apron, 0.015f, 1), new Vector3(0, 0.08f, 0.13f));
            torsoMb.Add(MB.Box(new Vector3(0.12f, 0.07f, 0.02f), ModelKit.Shade(apron, 0.85f), 0.01f, 1), new Vector3(0.05f, 0.05f, 0.155f));
        }
        var torso = model.AddPart(PersonParts.Torso, hips, new Vector3(0, 0.06f, 0), torsoMb.Build());
        model.AddPart(PersonParts.Head, torso, new Vector3(0, 0.38f, 0), HeadMesh(look));

        // Arms hang from the torso, not the hips, so they follow when the poser leans or twists
        // it.
        foreach (var (name, side) in new[] { (PersonParts.ArmLeft, -1f), (PersonParts.ArmRight, 1f) })
        {
            var arm = MB.Capsule(0.068f, 0.38f, look.Shirt, 8, 2);
            // Heights here are the capsule's own, before the shift of -0.34: below 0.2 turns to
            // skin, which puts the sleeve's end 0.14 under the shoulder.
            MB.Paint(arm, (p, _, c) => p.Y < 0.2f ? look.Skin : c);
            var mb = new MeshBuilder().Add(arm, new Vector3(0, -0.34f, 0));
            mb.Add(MB.Sphere(0.08f, look.Skin, 8, 4), new Vector3(0, -0.35f, 0.01f));
            model.AddPart(name, torso, new Vector3(side * 0.25f, 0.31f, 0), mb.Build());
        }
        foreach (var (name, side) in new[] { (PersonParts.LegLeft, -1f), (PersonParts.LegRight, 1f) })
        {
            var mb = new MeshBuilder().Add(MB.Capsule(0.085f, 0.48f, look.Pants, 8, 2), new Vector3(0, -0.44f, 0));
            // The sole meets the ground by this sum: hip 0.52, leg joint -0.04, shoe centre
            // -0.435, half the shoe's height -0.045, giving 0. Change one and another has to make
            // up for it.
            mb.Add(MB.Box(new Vector3(0.14f, 0.09f, 0.22f), look.Shoes, 0.04f, 1), new Vector3(0, -0.435f, 0.035f));
            model.AddPart(name, hips, new Vector3(side * 0.095f, -0.04f, 0), mb.Build());
        }
        // This merged mesh serves only the budget check, so part offsets are ignored; the limit
        // applies to the whole person, not to each part.
        var all = new MeshData();
        foreach (var p in model.Parts) all.Append(p.Mesh);
        MB.CheckBudget(all, ModelKit.PersonBudget, id);
        return model;
    }

    private static MeshData HeadMesh(PersonLook look)
    {
        var mb = new MeshBuilder();
        // The origin is the neck joint. With radius 0.24 around a centre 0.22 up, the head dips
        // 0.02 below the joint, so no gap opens when it turns.
        var c = new Vector3(0, 0.22f, 0);
        mb.Add(MB.Sphere(0.24f, look.Skin, 12, 8), c);
        foreach (var side in new[] { -1f, 1f })
        {
            // Eyes, cheeks and ears are centred close to the head's surface, so about half of each
            // shows.
            mb.Add(MB.Ellipsoid(new Vector3(0.028f, 0.045f, 0.02f), Palette.Ink, 6, 4), c + new Vector3(side * 0.085f, 0.02f, 0.22f));
            mb.Add(MB.Ellipsoid(new Vector3(0.04f, 0.025f, 0.015f), new Rgba(246, 150, 150), 6, 3), c + new Vector3(side * 0.14f, -0.06f, 0.19f));
            mb.Add(MB.Sphere(0.045f, look.Skin, 6, 3), c + new Vector3(side * 0.235f, 0, 0));
        }
        mb.Add(MB.Sphere(0.032f, ModelKit.Shade(look.Skin, 0.92f), 6, 3), c + new Vector3(0, -0.03f, 0.24f));
        // Hair: a cap over the top and back, then the style's extras.
        var cap = MB.Ellipsoid(new Vector3(0.255f, 0.2f, 0.255f), look.Hair, 12, 6);
        // Shifted back by 0.025, the hair reaches z = 0.23 in front, inside the 0.24 head, and
        // -0.28 behind, which leaves the face clear.
        mb.Add(cap, c + new Vector3(0, 0.07f, -0.025f));
        switch (look.HairStyle)
        {
            case HairStyle.Long:
                mb.Add(MB.Box(new Vector3(0.46f, 0.34f, 0.16f), look.Hair, 0.07f, 1), c + new Vector3(0, -0.08f, -0.14f));
                break;
            case HairStyle.Ponytail:
                // Each point pairs with the radius at the same index; the final 0 closes the tail
                // to a tip. The points already include c, so Add gets no offset.
                mb.Add(MB.Tube(new[] { c + new Vector3(0, 0.1f, -0.22f), c + new Vector3(0, 0.02f, -0.34f), c + new Vector3(0, -0.18f, -0.34f) },
                    new[] { 0.07f, 0.08f, 0f }, 6, look.Hair));
                break;
            case HairStyle.Buns:
                foreach (var side in new[] { -1f, 1f }) mb.Add(MB.Sphere(0.09f, look.Hair, 8, 4), c + new Vector3(side * 0.18f, 0.2f, -0.04f));
                break;
            case HairStyle.Spiky:
                for (var i = 0; i < 5; i++)
                {
                    // Spikes fan sideways from x = -0.7 to 0.7 before normalising, leaning
                    // slightly back. Their bases sit 0.22 from the centre, buried inside the 0.24
                    // head.
                    var dir = Vector3.Normalize(new Vector3((i - 2) * 0.35f, 1f, -0.2f));
                    mb.Add(MB.Cone(0.06f, 0.14f, 5, look.Hair), c + dir * 0.22f, HorseStyleParts.UpTo(dir));
                }
                break;
            case HairStyle.Curly:
                for (var i = 0; i < 7; i++)
                {
                    // Seven curls run from 18 to 162 degrees, ear to ear. The middle one (i = 3,
                    // 90 degrees) is highest and furthest back, at y 0.22 and z -0.14 from the
                    // head's centre.
                    var a = MathF.PI * (0.1f + i * 0.8f / 6f);
                    mb.Add(MB.Sphere(0.08f, look.Hair, 6, 4), c + new Vector3(MathF.Cos(a) * 0.22f, 0.12f + MathF.Sin(a) * 0.1f, -0.06f - MathF.Sin(a) * 0.08f));
                }
                break;
        }
        // Hats are added over the hair, which is kept whole; a look with a hat but no hat colour
        // gets red.
        var hatColor = look.HatColor ?? Palette.Red;
        var top = c + new Vector3(0, 0.2f, 0);
        switch (look.Hat)
        {
            case PersonHat.Cap:
                mb.Add(MB.Ellipsoid(new Vector3(0.25f, 0.13f, 0.25f), hatColor, 10, 5), top + new Vector3(0, -0.02f, 0));
                mb.Add(MB.Box(new Vector3(0.28f, 0.03f, 0.18f), ModelKit.Shade(hatColor, 0.85f), 0.012f, 1), top + new Vector3(0, -0.05f, 0.26f));
                break;
            case PersonHat.Cowboy:
                mb.Add(MB.Cylinder(0.4f, 0.03f, 12, hatColor), top + new Vector3(0, -0.04f, 0));
                mb.Add(MB.Box(new Vector3(0.3f, 0.16f, 0.28f), hatColor, 0.08f, 2), top + new Vector3(0, 0.06f, 0));
                // The band's 0.165 radius exceeds the crown's half width of 0.15, so it shows at
                // the sides.
                mb.Add(MB.Cylinder(0.165f, 0.035f, 10, Palette.Ink), top + new Vector3(0, -0.02f, 0));
                break;
            case PersonHat.Straw:
                mb.Add(MB.Cylinder(0.42f, 0.025f, 12, hatColor), top + new Vector3(0, -0.04f, 0));
                mb.Add(MB.Cylinder(0.18f, 0.12f, 10, hatColor, 0.15f), top + new Vector3(0, -0.02f, 0));
                // Slightly wider than the 0.18 crown; at an equal radius the two surfaces would
                // coincide.
                mb.Add(MB.Cylinder(0.185f, 0.03f, 10, Palette.Red), top + new Vector3(0, -0.01f, 0));
                break;
            case PersonHat.Beanie:
                mb.Add(MB.Ellipsoid(new Vector3(0.26f, 0.16f, 0.26f), hatColor, 10, 5), top + new Vector3(0, -0.02f, -0.01f));
                mb.Add(MB.Sphere(0.06f, Palette.Highlight, 6, 4), top + new Vector3(0, 0.15f, 0));
                break;
        }
        return mb.Build();
    }
}
