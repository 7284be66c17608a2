namespace Hoofhaven.Toolkit.RemoteConfig;

/// <summary>
/// Marks a tuning field as remote under <paramref name="key"/>. A number has a range, <see cref="Min"/> to
/// <see cref="Max"/> (<see cref="MinExclusive"/>: strictly above <see cref="Min"/>); a value outside falls back
/// to the default, except below the minimum of a key with <see cref="ClampToMin"/>, which takes the minimum.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RemoteConfigAttribute(string key, string description = "") : Attribute
{
    public string Key { get; } = key;
    public string Description { get; } = description;
    public double Min { get; set; } = double.NegativeInfinity;
    public double Max { get; set; } = double.PositiveInfinity;
    public bool MinExclusive { get; set; }
    /// <summary>A value below <see cref="Min"/> is read as <see cref="Min"/> (the rule's own bound) instead of the default.</summary>
    public bool ClampToMin { get; set; }
}

/// <summary>Marks a parameterless method to call after each update of the remote values.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnRemoteConfigsUpdatedAttribute : Attribute { }
