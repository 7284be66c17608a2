using System.Text.Json.Serialization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Settings;

/// <summary>How one sound plays: the clip the host loads and its own volume and pitch.</summary>
public sealed class SoundEntry
{
    [JsonPropertyName("clip")]
    public string Clip = "";
    [JsonPropertyName("volume")]
    public float Volume = 1f;
    [JsonPropertyName("pitch")]
    public float Pitch = 1f;
}

/*
 * Which clip each sound plays and at what volume and pitch, as authored data ("SoundCatalogueData"
 * in the resources folder). A sound the file leaves out, or gives no clip, plays the clip named
 * after it at full volume and normal pitch; the host maps clip names to files.
 */
public sealed class SoundCatalogueData
{
    public const string ResourceName = "SoundCatalogueData";

    private static readonly SFX[] _sfxValues = Enum.GetValues<SFX>();
    private static readonly Music[] _musicValues = Enum.GetValues<Music>();

    [JsonPropertyName("sfx")]
    public Dictionary<SFX, SoundEntry> Sfx = new();
    [JsonPropertyName("music")]
    public Dictionary<Music, SoundEntry> Music = new();

    private SoundEntry[]? _sfxTable;
    private SoundEntry[]? _musicTable;

    /// <summary>The authored catalogue, or the built-in one when there is none.</summary>
    public static SoundCatalogueData Load() => Hoofhaven.Engine.Storage.Resources.Load<SoundCatalogueData>(ResourceName) ?? new SoundCatalogueData();

    public bool Has(SFX sound) => (int)sound >= 0 && (int)sound < SfxTable.Length;
    public bool Has(Music track) => (int)track >= 0 && (int)track < MusicTable.Length;

    public SoundEntry Get(SFX sound) => SfxTable[(int)sound];
    public SoundEntry Get(Music track) => MusicTable[(int)track];

    /// <summary>Replaces one sound's entry (content builders and tests).</summary>
    public void Set(SFX sound, SoundEntry entry) { Sfx[sound] = entry; _sfxTable = null; }
    public void Set(Music track, SoundEntry entry) { Music[track] = entry; _musicTable = null; }

    private SoundEntry[] SfxTable => _sfxTable ??= Build(_sfxValues, Sfx, "SFX");
    private SoundEntry[] MusicTable => _musicTable ??= Build(_musicValues, Music, "Music");

    // Enum values run 0..n-1, so a flat table indexed by value needs no lookups when playing.
    private static SoundEntry[] Build<T>(T[] values, Dictionary<T, SoundEntry>? authored, string kind) where T : struct, Enum
    {
        var table = new SoundEntry[values.Length];
        foreach (var v in values)
        {
            var name = v.ToString();
            var entry = authored != null && authored.TryGetValue(v, out var e) && e != null ? e : new SoundEntry { Clip = name };
            if (string.IsNullOrWhiteSpace(entry.Clip))
            {
                Log.Warning($"SoundCatalogueData : {kind}.{name} has no clip; playing \"{name}\".");
                entry = new SoundEntry { Clip = name, Volume = entry.Volume, Pitch = entry.Pitch };
            }
            table[Convert.ToInt32(v)] = entry;
        }
        return table;
    }
}
