/*
 * Checks loading of JSON resources by name, relative to a resources folder and without the
 * extension. Every test gets its own temporary folder, which must exist before the World is built
 * on it and is deleted after the World is disposed.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Res = Hoofhaven.Engine.Storage.Resources;

namespace Hoofhaven.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hoofhaven-res-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly CaptureLogSink _log = new();

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "tuning"));
        _world = new World(new WorldOptions { ResourcesFolder = _root });
        Log.AddThreadSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
        Directory.Delete(_root, true);
    }

    public enum Kind { Carrot, Apple }

    public sealed class Tuning
    {
        /// <summary>
        /// Plain fields, so the loader has to fill fields and not just properties.
        /// </summary>
        public float Speed;
        public Kind Kind;
        public List<int> Prices = new();
    }

    [Fact]
    public void LoadReadsFieldsEnumsByNameAndSubFolders()
    {
        File.WriteAllText(Path.Combine(_root, "tuning", "horse.json"),
            "{ // authored\n \"speed\": 2.5, \"kind\": \"Apple\", \"prices\": [10, 20], }");
        var t = Res.Load<Tuning>("tuning/horse")!;
        Assert.Equal((2.5f, Kind.Apple), (t.Speed, t.Kind));
        Assert.Equal(new[] { 10, 20 }, t.Prices);
        Assert.Contains("\"speed\"", Res.LoadText("tuning/horse"));
    }

    [Theory]
    [InlineData("absent", null, 0)]
    [InlineData("broken", "{ \"speed\": \"fast\" }", 1)]
    [InlineData("../outside", null, 1)]
    public void LoadGivesNoneForMissingDamagedOrEscapingNames(string name, string? content, int warnings)
    {
        if (content != null) File.WriteAllText(Path.Combine(_root, name + ".json"), content);
        // Puts a readable file exactly where "../outside" points, so the null result comes from
        // refusing the name and not from a missing file. A missing file is silent, while a damaged
        // one or a refused name logs one warning.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "outside.json"), "{}");
        Assert.Null(Res.Load<Tuning>(name));
        Assert.Equal(warnings, _log.Count(LogLevel.Warning));
    }
}
