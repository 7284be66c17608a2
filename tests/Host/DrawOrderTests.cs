/*
 * Checks the order in which DrawOrder hands back item ids after Add and Sort: small items by
 * distance from the eye, then large ones by distance. The same object is reused between frames,
 * with Clear before the next round of Add calls.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host.Rendering;

namespace Hoofhaven.Tests.Host;

public sealed class DrawOrderTests
{
    [Fact]
    public void NearestComesFirstAndAnythingLargeGoesAfterEverythingSmall()
    {
        var eye = new Vector3(0, 10, -20);
        var order = new DrawOrder();
        // id, centre, radius: a meadow under the camera, a far barn, a near horse, a big chunk nearer than the meadow.
        (int Id, Vector3 Centre, float Radius)[] items =
        {
            (0, new Vector3(0, 0, 0), 80f),
            (1, new Vector3(0, 0, 40), 6f),
            (2, new Vector3(0, 1, -12), 1.5f),
            (3, new Vector3(0, 0, -10), 30f),
            (4, new Vector3(5, 0, 5), 3f),
        };
        foreach (var (id, centre, radius) in items) order.Add(id, eye, centre, radius);
        order.Sort();
        // Distances from the eye are about 12.0, 27.4 and 60.8 for 2, 4 and 1, then 14.1 and 22.4
        // for the large 3 and 0.
        Assert.Equal(new[] { 2, 4, 1, 3, 0 }, Enumerable.Range(0, order.Count).Select(i => order[i]));
    }

    [Fact]
    public void ReusedEachFrameItGrowsPastItsFirstSizeAndForgetsTheLastFrame()
    {
        var order = new DrawOrder();
        // Distances fall from 200 to 1 as ids rise, so sorting must reverse the order of adding.
        for (var i = 0; i < 200; i++) order.Add(i, Vector3.Zero, new Vector3(200 - i, 0, 0), 0.5f);
        order.Sort();
        Assert.Equal(199, order[0]);
        Assert.Equal(0, order[199]);

        order.Clear();
        order.Add(7, Vector3.Zero, Vector3.One, 0.5f);
        order.Sort();
        Assert.Equal(1, order.Count);
        Assert.Equal(7, order[0]);
    }
}
