namespace Hoofhaven.Activities;

/// <summary>How clients come to a renting desk at one desk level.</summary>
public sealed class ClientSpawnData
{
    /// <summary>Seconds between two clients.</summary>
    public float interval = 10f;
    /// <summary>No new client comes while this many wait.</summary>
    public int maxClientsInQueue = 3;
}
