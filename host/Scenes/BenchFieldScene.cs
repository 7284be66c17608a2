/*
 * Lays out two fixed grids of walkers over the loaded ranch; DemoScene makes each one, and its
 * Wanderer then circles the grid point given here.
 */
using System.Numerics;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Scenes;

/// <summary>A measuring field: the first ranch's scenery with 30 walking horses and 20 walking people in view.</summary>
public static class BenchFieldScene
{
    public const int Horses = 30, People = 20;

    public static void Build(World world)
    {
        // Runs first, since it makes the ranch the active scene that new objects go into.
        DemoScene.LoadRanch(world);
        DemoScene.GameCamera(new Vector3(0, 0, -2f), distance: 38f);
        var rng = world.Random;
        for (var i = 0; i < Horses; i++)
        {
            // Six columns by five rows: i = 0 lands at x -10.5, z -10.4 and i = 29 at x 10.5, z
            // 6.4.
            var at = new Vector3((i % 6 - 2.5f) * 4.2f, 0, (i / 6 - 2f) * 4.2f - 2f);
            DemoScene.Horse("Bench horse", DemoScene.Coats[i % DemoScene.Coats.Length], at, radius: rng.Range(0.8f, 1.6f), phase: i * 0.9f, speed: rng.Range(1f, 3f));
        }
        // Starting with the player keeps the list non-empty, so the modulo below can't divide by
        // zero.
        var looks = new List<string> { ModelIds.Player };
        foreach (var (name, _) in PersonModels.Clients) looks.Add(ModelIds.Client(name));
        foreach (var (name, _) in PersonModels.Workers) looks.Add(ModelIds.Worker(name));
        for (var i = 0; i < People; i++)
        {
            // Five columns by four rows; i = 7 gives x 2.1, z -5.1.
            var at = new Vector3((i % 5 - 2f) * 5f + 2.1f, 0, (i / 5 - 1.5f) * 5.2f - 2.5f);
            DemoScene.Person("Bench person", looks[i % looks.Count], at, radius: rng.Range(0.6f, 1.4f), phase: i * 1.3f, speed: rng.Range(1f, 2.2f));
        }
    }
}
