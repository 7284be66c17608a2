using System.Numerics;
using System.Text.Json;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Content.Activities;

/// <summary>A point with a heading (degrees about the vertical).</summary>
public sealed class PlacedSpot
{
    public float[] Position { get; set; } = { 0, 0, 0 };
    public float Yaw { get; set; }
}

/// <summary>A trigger zone on the ground: centre and size (x, z) in metres.</summary>
public sealed class ZoneArea
{
    public float[] Position { get; set; } = { 0, 0, 0 };
    public float[] Size { get; set; } = { 3, 3 };
    /// <summary>A short word over the zone once it is bought; none when empty.</summary>
    public string Label { get; set; } = "";
}

/// <summary>Something placed along a track, at a share of its length.</summary>
public sealed class TrackMark
{
    public float At { get; set; }
}

public sealed class TrackEntry
{
    public string Id { get; set; } = "";
    public bool Closed { get; set; } = true;
    /// <summary>World knots, x y z.</summary>
    public List<float[]> Knots { get; set; } = new();
    public List<TrackMark> SprintGates { get; set; } = new();
}

/// <summary>Where a renting desk stands: its tuning in desks.json and the object name tutorials use.</summary>
public sealed class DeskPlacement
{
    public string Tuning { get; set; } = "default";
    /// <summary>The desk object's name; its tip jar is this name with "_money".</summary>
    public string Name { get; set; } = "";
    public float[] Position { get; set; } = { 0, 0, 0 };
    /// <summary>Degrees about the vertical; the queue runs out along the desk's forward.</summary>
    public float Yaw { get; set; }
    /// <summary>A short word over the ring where a horse is brought; none when empty.</summary>
    public string Label { get; set; } = "";
}

/// <summary>The purchase of a rented activity's area and its renting desk; the purchase zone stands where the desk will.</summary>
public sealed class RentalEntry
{
    /// <summary>Key of the area's record in the ranch's save.</summary>
    public string Id { get; set; } = "";
    public int HorsesNeeded { get; set; }
    public int Price { get; set; } = 100;
    /// <summary>Open for free once its boxes are bought (no purchase zone).</summary>
    public bool BuyOnUnlock { get; set; }
    public DeskPlacement Desk { get; set; } = new();
}

public sealed class RaceEntry
{
    public string Id { get; set; } = "race";
    public float[] Position { get; set; } = { 0, 0, 0 };
    public List<TrackEntry> Tracks { get; set; } = new();
    public RentalEntry? Area { get; set; }
}

public sealed class CourseEntry
{
    public string Id { get; set; } = "";
    public float[] Position { get; set; } = { 0, 0, 0 };
    public TrackEntry Track { get; set; } = new();
    /// <summary>Jumps along the track.</summary>
    public List<TrackMark> Obstacles { get; set; } = new();
    /// <summary>Archery targets beside the track.</summary>
    public List<float[]> Targets { get; set; } = new();
    public RentalEntry? Area { get; set; }
}

public sealed class RodeoEntry
{
    public string Id { get; set; } = "rodeo";
    public float[] Position { get; set; } = { 0, 0, 0 };
    public List<float[]> Spots { get; set; } = new();
    public RentalEntry? Area { get; set; }
}

public sealed class RidingEntry
{
    public string Id { get; set; } = "riding_zone";
    public int HorsesNeeded { get; set; }
    /// <summary>Price of the area, paid in its purchase zone (which stands on the area's own zone).</summary>
    public int Price { get; set; } = 100;
    public ZoneArea Zone { get; set; } = new();
    public PlacedSpot HorsePosition { get; set; } = new();
    public PlacedSpot PlayerPosition { get; set; } = new();
}

public sealed class MeditationEntry
{
    public string Id { get; set; } = "meditation_zone";
    public int HorsesNeeded { get; set; }
    /// <summary>Price of the area, paid in its purchase zone (which stands on the area's own zone).</summary>
    public int Price { get; set; } = 100;
    public ZoneArea Zone { get; set; } = new();
    public float[] Rewarder { get; set; } = { 0, 0, 0 };
    public List<PlacedSpot> RestingSpots { get; set; } = new();
    public ZoneUpgradeEntry? Upgrade { get; set; }
}

/// <summary>An area's upgrade zone: where it stands (world) and its price table.</summary>
public sealed class ZoneUpgradeEntry
{
    public float[] Position { get; set; } = { 0, 0, 0 };
    /// <summary>prices[L] raises level L to L + 1; entry 0 is never charged, so n prices make n levels.</summary>
    public int[] Prices { get; set; } = Array.Empty<int>();
}

/// <summary>The styling stand: its horse zone, the spot the horse is styled on, the close-up's pose and the tip jar.</summary>
public sealed class StylingEntry
{
    public string Id { get; set; } = "style_area";
    public int HorsesNeeded { get; set; }
    /// <summary>Price of the area, paid in its purchase zone (which stands on the area's own zone).</summary>
    public int Price { get; set; } = 100;
    public ZoneArea Zone { get; set; } = new();
    public PlacedSpot StylingSpot { get; set; } = new();
    /// <summary>Where the close-up camera stands (world); it looks at the styled horse's head.</summary>
    public float[] Camera { get; set; } = { 0, 0, 0 };
    public float[] TipJar { get; set; } = { 0, 0, 0 };
    public ZoneUpgradeEntry? Upgrade { get; set; }
}

public sealed class StationEntry
{
    public float[] Position { get; set; } = { 0, 0, 0 };
    public float Yaw { get; set; }
    public float Duration { get; set; } = 10f;
}

public sealed class WashingEntry
{
    public string Id { get; set; } = "washing_zone";
    /// <summary>"dirt", "snow", "cloud" or "iceCream".</summary>
    public string Kind { get; set; } = "dirt";
    public int HorsesNeeded { get; set; }
    /// <summary>Price of the area, paid in its purchase zone (which stands on the area's own zone).</summary>
    public int Price { get; set; } = 100;
    public ZoneArea Zone { get; set; } = new();
    public float[] TipJar { get; set; } = { 0, 0, 0 };
    public List<StationEntry> Stations { get; set; } = new();
    public ZoneUpgradeEntry? Upgrade { get; set; }
}

/// <summary>The activity areas of one ranch as authored: tracks, spots and zones, in world metres.</summary>
public sealed class RanchActivitiesFile
{
    public string Ranch { get; set; } = "";
    public RaceEntry? Race { get; set; }
    public CourseEntry? Obstacle { get; set; }
    public CourseEntry? Archery { get; set; }
    public RodeoEntry? Rodeo { get; set; }
    public RidingEntry? Riding { get; set; }
    public MeditationEntry? Meditation { get; set; }
    public WashingEntry? Washing { get; set; }
    public StylingEntry? Styling { get; set; }

    public static RanchActivitiesFile Parse(string json) =>
        JsonSerializer.Deserialize<RanchActivitiesFile>(json, LevelFile.JsonOptions) ?? throw new JsonException("empty activities file");

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "activities");

    /// <summary>The ranch's file ("ranch1-activities.json"), or none with one log line.</summary>
    public static RanchActivitiesFile? Read(string ranch, string? folder = null)
    {
        var path = Path.Combine(folder ?? DefaultFolder, ranch + "-activities.json");
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"RanchActivitiesFile : can not read {path}: {e.Message}");
            return null;
        }
    }

    internal static Vector3 ToVector(float[]? v) =>
        v is { Length: >= 3 } && float.IsFinite(v[0]) && float.IsFinite(v[1]) && float.IsFinite(v[2]) ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
