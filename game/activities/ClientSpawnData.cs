using System.Text.Json.Serialization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
namespace Hoofhaven.Game.Activities;

/// <summary>How clients come to a renting desk at one desk level.</summary>
public sealed class ClientSpawnData
{
    /// <summary>Seconds between two clients.</summary>
    [JsonPropertyName("interval")]
    public float Interval = 10f;
    /// <summary>No new client comes while this many wait.</summary>
    [JsonPropertyName("maxClientsInQueue")]
    public int MaxClientsInQueue = 3;
}
