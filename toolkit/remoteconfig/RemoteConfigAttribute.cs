namespace Hoofhaven.Toolkit.RemoteConfig;

/// <summary>
/// Marks a tuning field as remote under <paramref name="key"/>. <see cref="Min"/> is the smallest value that
/// makes sense for a number (<see cref="MinExclusive"/>: strictly above it); anything outside falls back to the default.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RemoteConfigAttribute(string key, string description = "") : Attribute
{
    public string Key { get; } = key;
    public string Description { get; } = description;
    public double Min { get; set; } = double.NegativeInfinity;
    public bool MinExclusive { get; set; }
}

/// <summary>Marks a parameterless method to call after each update of the remote values.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnRemoteConfigsUpdatedAttribute : Attribute { }
