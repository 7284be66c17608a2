/*
 * Checks the finished models: mesh quality and vertex budgets across the catalogue, then how horse
 * looks turn into parts, colours and cached models. Tests of registered models read one lazily
 * filled ModelLibrary, while tests of looks mostly call HorseModelFactory directly and inspect the
 * parts by name. Where a mesh can't be compared directly, Fingerprint reduces it to a few numbers.
 * The style theories pass a kind string from StyleValues through LookWith and ValuesOf, so those
 * three have to agree.
 */
using System.Numerics;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using Xunit.Abstractions;

namespace Hoofhaven.Tests.Content;

public sealed class ModelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static because xUnit reads the model ids before it creates the test instance. The catalogue
    /// is then registered only once for all cases.
    /// </summary>
    private static readonly Lazy<ModelLibrary> _library = new(() =>
    {
        var lib = new ModelLibrary();
        ModelCatalog.RegisterAll(lib);
        return lib;
    });

    public static TheoryData<string> ModelIdList()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the order of the cases independent of registration order and
        // culture.
        foreach (var m in _library.Value.Models.OrderBy(m => m.Id, StringComparer.Ordinal)) data.Add(m.Id);
        return data;
    }

    /// <summary>
    /// Goes by the start of the id, so separate pieces such as "horse.saddle" get the full horse
    /// budget too. Ids that match no prefix are held to 1000 vertices.
    /// </summary>
    private static int BudgetFor(string id) =>
        id.StartsWith("horse", StringComparison.Ordinal) || id.StartsWith("foal", StringComparison.Ordinal) ? HorseBudget
        : id.StartsWith("person", StringComparison.Ordinal) ? 2000 : 1000;

    [Theory]
    [MemberData(nameof(ModelIdList))]
    public void EveryModelIsClosedOutwardAndWithinBudget(string id)
    {
        var model = _library.Value.Get(id)!;
        Assert.NotEmpty(model.Parts);
        for (var i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            // A parent must come before its children, with -1 for a root, so one forward pass can
            // combine the transforms. For the first part the range is -1 to -1, which makes it a
            // root.
            Assert.InRange(part.Parent, -1, i - 1);
            var audit = MeshAudit.Of(part.Mesh);
            Assert.True(audit.IndicesValid, $"{id}/{part.Name}: indices");
            // An empty mesh has no bad index and would pass the check above, so it is ruled out
            // separately.
            Assert.True(audit.Triangles > 0, $"{id}/{part.Name}: empty");
            Assert.True(audit.NormalsUnit, $"{id}/{part.Name}: normals not unit length");
            Assert.True(audit.WindingDisagreements == 0, $"{id}/{part.Name}: {audit.WindingDisagreements} triangles wind against their normals");
            Assert.True(audit.SignedVolume > 0, $"{id}/{part.Name}: encloses {audit.SignedVolume}");
            Assert.True(audit.OutwardScore > 0, $"{id}/{part.Name}: normals point inward ({audit.OutwardScore})");
        }
        Assert.True(model.VertexCount <= BudgetFor(id), $"{id}: {model.VertexCount} vertices");
        // An empty PoserId marks a model that isn't animated; any other value must lead to a
        // registered poser.
        if (model.PoserId.Length > 0) Assert.NotNull(_library.Value.GetPoser(model.PoserId));
    }

    // About 3k for a horse wearing everything at once.
    private const int HorseBudget = 3200;

    [Fact]
    public void AHorseWearingEveryPropAtOnceStaysWithinBudget()
    {
        var heaviest = 0;
        foreach (var coat in new[] { "pinto", "dappleGrey", "galaxy" })
            foreach (var mane in HorseStyles.ManeStyles)
                foreach (var tail in HorseStyles.TailStyles)
                    foreach (var hat in HorseStyles.Hats)
                    {
                        var look = new HorseLook(coat, mane, tail, "flowers", "flowers", hat, Saddle: true, Wings: true, Horns: true);
                        // Uncached, because this loop builds every combination of mane, tail and
                        // hat for three coats, and the factory's cache would otherwise hold on to
                        // them.
                        heaviest = Math.Max(heaviest, HorseModelFactory.BuildUncached(look).VertexCount);
                    }
        output.WriteLine($"heaviest horse: {heaviest} vertices");
        // The lower bound of 1 fails the test if an empty style list kept the loops from running
        // at all.
        Assert.InRange(heaviest, 1, HorseBudget);
    }

    [Fact]
    public void CatalogueHoldsEveryFamilyUnderItsId()
    {
        var lib = _library.Value;
        var ids = new List<string> { "horse", "foal", "person.player", "crop.harvested", "prop.stall", "prop.fence", "prop.fencePost", "prop.desk",
            "prop.money", "prop.banknote", "prop.hay", "prop.washStation", "prop.rock", "prop.bush", "prop.ground", "prop.path", "prop.barn",
            "prop.zoneRing", "prop.zoneSign", "horse.saddle", "horse.wings", "horse.horns", "horse.dirt" };
        ids.AddRange(CropModels.Kinds.SelectMany(k => new[] { ModelIds.Crop(k), ModelIds.Food(k) }));
        ids.AddRange(HorseCoats.All.SelectMany(c => new[] { ModelIds.HorseCoat(c.Name), ModelIds.FoalCoat(c.Name) }));
        ids.AddRange(PersonModels.Workers.Select(w => ModelIds.Worker(w.Name)));
        foreach (var id in ids) Assert.True(lib.Contains(id), id);
        // Counting distinct kinds means a duplicate entry can't make up for a missing one.
        Assert.Equal(16, CropModels.Kinds.Distinct().Count());
        Assert.True(PersonModels.Clients.Count >= 4);
        Assert.True(lib.Models.Count(m => m.Id.StartsWith("person.client.", StringComparison.Ordinal)) >= 4);
        Assert.True(lib.Models.Count(m => m.Id.StartsWith("prop.tree.", StringComparison.Ordinal)) >= 2);

        foreach (var family in new[] { "horse.coat.", "foal.coat.", "person.", "crop.", "food.", "prop." })
        {
            // Min throws on an empty list, so a family without a single model fails here even
            // though nothing is asserted.
            var counts = lib.Models.Where(m => m.Id.StartsWith(family, StringComparison.Ordinal)).Select(m => m.VertexCount).ToList();
            output.WriteLine($"{family,-12} {counts.Count,3} models, vertices {counts.Min()}..{counts.Max()}");
        }
    }

    // Each style list with the part it fills and how a look takes the value.
    public static TheoryData<string, string, string> StyleValues()
    {
        // The kind string does three jobs: it picks the argument in LookWith, the list in ValuesOf
        // and the middle of the library id, as in "horse.mane." followed by the value.
        var data = new TheoryData<string, string, string>();
        foreach (var v in HorseStyles.ManeStyles) data.Add("mane", HorseParts.Mane, v);
        foreach (var v in HorseStyles.TailStyles) data.Add("tail", HorseParts.Tail, v);
        foreach (var v in HorseStyles.ManeAccessories) data.Add("maneAccessory", HorseParts.ManeAccessory, v);
        foreach (var v in HorseStyles.TailAccessories) data.Add("tailAccessory", HorseParts.TailAccessory, v);
        foreach (var v in HorseStyles.Hats) data.Add("hat", HorseParts.Hat, v);
        return data;
    }

    /// <summary>
    /// Only one property differs from the default look, so a difference in the part comes from that
    /// value. An unlisted kind is taken as a hat, so a new kind needs an arm here and in ValuesOf.
    /// </summary>
    private static HorseLook LookWith(string kind, string value) => kind switch
    {
        "mane" => new HorseLook(Mane: value),
        "tail" => new HorseLook(Tail: value),
        "maneAccessory" => new HorseLook(ManeAccessory: value),
        "tailAccessory" => new HorseLook(TailAccessory: value),
        _ => new HorseLook(Hat: value),
    };

    private static string[] ValuesOf(string kind) => kind switch
    {
        "mane" => HorseStyles.ManeStyles,
        "tail" => HorseStyles.TailStyles,
        "maneAccessory" => HorseStyles.ManeAccessories,
        "tailAccessory" => HorseStyles.TailAccessories,
        _ => HorseStyles.Hats,
    };

    /// <summary>
    /// Vertex count plus rounded coordinate sums, which tolerates tiny float differences. Z weighs
    /// three times as much as Y so the two can't cancel out: moving one unit from Y to Z changes
    /// the last number by 2.
    /// </summary>
    private static (int, float, float) Fingerprint(MeshData m)
    {
        var sum = Vector3.Zero;
        foreach (var p in m.Positions) sum += p;
        return (m.VertexCount, MathF.Round(sum.X, 2), MathF.Round(sum.Y + sum.Z * 3f, 2));
    }

    [Theory]
    [MemberData(nameof(StyleValues))]
    public void EveryStyleValueShowsItsOwnPiece(string kind, string part, string value)
    {
        var model = HorseModelFactory.Build(LookWith(kind, value));
        var index = model.IndexOf(part);
        // For None the part must be absent altogether, not present with an empty mesh, and no
        // model may be registered for it.
        if (value == HorseStyles.None)
        {
            Assert.Equal(-1, index);
            Assert.False(_library.Value.Contains($"horse.{kind}.{value}"));
            return;
        }
        Assert.True(index >= 0, $"{kind} {value} has no {part} part");
        Assert.True(_library.Value.Contains($"horse.{kind}.{value}"));
        // No two values of one list may show the same piece (a missing case falls back to the default).
        var mine = Fingerprint(model.Parts[index].Mesh);
        // None is left out because it has no part: IndexOf would give -1 and the lookup in Parts
        // would throw.
        foreach (var other in ValuesOf(kind).Where(o => o != value && o != HorseStyles.None))
        {
            var om = HorseModelFactory.Build(LookWith(kind, other));
            Assert.NotEqual(Fingerprint(om.Parts[om.IndexOf(part)].Mesh), mine);
        }
    }

    [Fact]
    public void HorsePartsHangFromTheirJoints()
    {
        foreach (var foal in new[] { false, true })
        {
            var model = HorseModelFactory.Build(new HorseLook(Wings: true, Horns: true, Saddle: true, Foal: foal));
            // A missing part gives index -1 and throws here, so each parent check also proves that
            // the part exists.
            int Parent(string name) => model.Parts[model.IndexOf(name)].Parent;
            int I(string name) => model.IndexOf(name);
            Assert.Equal(-1, Parent(HorseParts.Body));
            Assert.Equal(I(HorseParts.Body), Parent(HorseParts.Neck));
            Assert.Equal(I(HorseParts.Neck), Parent(HorseParts.Head));
            Assert.Equal(I(HorseParts.Neck), Parent(HorseParts.Mane));
            Assert.Equal(I(HorseParts.Head), Parent(HorseParts.Horns));
            Assert.Equal(I(HorseParts.Body), Parent(HorseParts.Dirt));
            // One front and one back leg, from opposite sides, are checked as samples.
            foreach (var (leg, shin) in new[] { (HorseParts.LegFrontLeft, HorseParts.ShinFrontLeft), (HorseParts.LegBackRight, HorseParts.ShinBackRight) })
            {
                Assert.Equal(I(HorseParts.Body), Parent(leg));
                Assert.Equal(I(leg), Parent(shin));
            }
            // At rest the hooves stand on the ground and the wings sit one on each side.
            var matrices = new Matrix4x4[model.Parts.Count];
            var pose = new PoseBuffer();
            // No poser runs, so the buffer stands for the rest pose. It is sized first so that
            // there is an entry for each part.
            pose.EnsureSize(model.Parts.Count);
            pose.ComputeModelMatrices(model, matrices);
            var lowest = float.MaxValue;
            // Mesh positions are relative to their part, so they go through the part's matrix
            // before the height is compared with the ground at 0.
            foreach (var p in model.Parts[I(HorseParts.ShinFrontLeft)].Mesh.Positions) lowest = MathF.Min(lowest, Vector3.Transform(p, matrices[I(HorseParts.ShinFrontLeft)]).Y);
            Assert.InRange(lowest, -0.03f, 0.03f);
            // Transforming the zero vector gives the place where the wing is attached, which has
            // to be at negative X for the left one.
            Assert.True(Vector3.Transform(Vector3.Zero, matrices[I(HorseParts.WingLeft)]).X < 0);
            Assert.True(Vector3.Transform(Vector3.Zero, matrices[I(HorseParts.WingRight)]).X > 0);
            Assert.Equal(-1, model.IndexOf("wing_L_R"));
        }
    }

    [Fact]
    public void FoalIsSmallerWithABiggerHeadForItsBody()
    {
        var adult = HorseModelFactory.Build(new HorseLook());
        var foal = HorseModelFactory.Build(new HorseLook(Foal: true));
        // Size is the diagonal of the part's own bounding box, one number that doesn't depend on
        // where the part is placed.
        float Size(ModelDefinition m, string part) { var (lo, hi) = m.Parts[m.IndexOf(part)].Mesh.Bounds(); return (hi - lo).Length(); }
        Assert.True(Size(foal, HorseParts.Body) < Size(adult, HorseParts.Body) * 0.75f);
        // Compares head-to-body ratios, not head sizes. If an adult's head were half the size of
        // its body, a foal's would have to be more than 0.6 of its body.
        Assert.True(Size(foal, HorseParts.Head) / Size(foal, HorseParts.Body) > Size(adult, HorseParts.Head) / Size(adult, HorseParts.Body) * 1.2f);
        Assert.Equal(ModelIds.FoalPoser, foal.PoserId);
    }

    [Fact]
    public void CoatsReadApartFromAbove()
    {
        // The colour a top-down camera sees most of: upward faces of the body, neck, head and mane.
        Vector3 TopColour(HorseCoat coat)
        {
            var model = HorseModelFactory.Build(new HorseLook(coat.Name));
            var sum = Vector3.Zero;
            var n = 0;
            foreach (var name in new[] { HorseParts.Body, HorseParts.Neck, HorseParts.Head, HorseParts.Mane })
            {
                var mesh = model.Parts[model.IndexOf(name)].Mesh;
                // A normal with Y above 0.5 lies within 60 degrees of straight up. Vertices count
                // equally whatever the area around them, so finely divided parts weigh more in the
                // average.
                for (var i = 0; i < mesh.VertexCount; i++)
                    if (mesh.Normals[i].Y > 0.5f) { sum += new Vector3(mesh.Colors[i].R, mesh.Colors[i].G, mesh.Colors[i].B); n++; }
            }
            // If no vertex faced up this would divide by zero and give NaN, which fails the
            // distance check below.
            return sum / n;
        }
        var tops = HorseCoats.All.Select(c => (c.Name, Top: TopColour(c))).ToList();
        // Taking only names that sort after the first compares each pair once and keeps a coat
        // from being compared with itself.
        foreach (var a in tops)
            foreach (var b in tops.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
                Assert.True(Vector3.Distance(a.Top, b.Top) > 12f, $"{a.Name} and {b.Name} look alike from above");
        foreach (var (name, top) in tops)
        {
            // The brightest channel decides both limits, so a strongly coloured coat isn't
            // mistaken for black because its other channels are low.
            Assert.True(Math.Max(top.X, Math.Max(top.Y, top.Z)) < 253f, $"{name} is pure white");
            Assert.True(Math.Max(top.X, Math.Max(top.Y, top.Z)) > 40f, $"{name} is pure black");
        }
    }

    [Fact]
    public void LooksAreCachedByKeyAndRegisteredUnderTheirId()
    {
        var look = new HorseLook("galaxy", "mohawk", "punk", "bows", "flowers", "crown", "pink", Wings: true);
        var model = HorseModelFactory.Build(look);
        // The empty "with" makes a separate copy with equal values, so the cache has to go by what
        // the look contains.
        Assert.Same(model, HorseModelFactory.Build(look with { }));
        Assert.NotSame(model, HorseModelFactory.Build(look with { Hat = "topHat" }));
        // The key must include the yes-or-no extras; otherwise a horse with horns would be served
        // the cached model without them.
        Assert.NotEqual(look.Key, (look with { Horns = true }).Key);
        var lib = new ModelLibrary();
        var id = HorseModelFactory.Register(lib, look);
        Assert.Equal(HorseModelFactory.IdFor(look), id);
        Assert.Same(model, lib.Get(id));
        // The numbers pick from the style lists in the order mane, tail, mane accessory, tail
        // accessory, hat: here mohawk, punk, bows, flowers and crown. Wings have no index, so they
        // are added afterwards.
        Assert.Equal(look, HorseLook.FromIndices("galaxy", 3, 3, 2, 1, 2, "pink") with { Wings = true });
    }

    [Fact]
    public void HairColourPaintsManeAndTailButNotTheCoat()
    {
        var plain = HorseModelFactory.Build(new HorseLook("white"));
        var pink = HorseModelFactory.Build(new HorseLook("white", Hair: "pink"));
        var pinkHair = HorseStyles.HairColors["pink"];
        // The exact colour has to occur in the mesh, so at least some hair vertices must carry it
        // without shading or blending.
        Assert.Contains(pinkHair, pink.Parts[pink.IndexOf(HorseParts.Mane)].Mesh.Colors);
        Assert.Contains(pinkHair, pink.Parts[pink.IndexOf(HorseParts.Tail)].Mesh.Colors);
        // Shows that the pink comes from the Hair value and isn't already part of the white coat's
        // mane.
        Assert.DoesNotContain(pinkHair, plain.Parts[plain.IndexOf(HorseParts.Mane)].Mesh.Colors);
        // Compares the first part's colours in order, so any tint that spilled from the hair onto
        // it would fail.
        Assert.Equal(plain.Parts[0].Mesh.Colors, pink.Parts[0].Mesh.Colors);
    }

    [Fact]
    public void UnknownLookValuesLogOnceEachAndFallBack()
    {
        var sink = new CaptureLogSink();
        // Attached before the first build because an unknown value is reported once only; a
        // warning given earlier would be missed.
        Log.AddThreadSink(sink);
        try
        {
            var model = HorseModelFactory.Build(new HorseLook("zebra", "afro", Hat: "halo", Hair: "plaid"));
            var fallback = HorseModelFactory.Build(new HorseLook());
            // One warning each for zebra, afro, halo and plaid. The plain look has been built by
            // now too, so it must not have added any.
            Assert.Equal(4, sink.Count(LogLevel.Warning));
            Assert.Equal(Fingerprint(fallback.Parts[0].Mesh), Fingerprint(model.Parts[0].Mesh));
            // An unknown hat leaves the horse bareheaded, as hats are optional, while coat and
            // mane fall back to a default.
            Assert.Equal(-1, model.IndexOf(HorseParts.Hat));
            // An index beyond the end of the list gives the default mane instead of throwing, and
            // the log names the bad number.
            Assert.Equal("defaultMane", HorseLook.FromIndices("bay", 0, 99, 0, 0, 0).Mane);
            Assert.True(sink.Contains("99"));
        }
        finally { Log.RemoveThreadSink(sink); }
    }
}
