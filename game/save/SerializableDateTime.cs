using System.Globalization;
using System.Text.Json.Serialization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Save;

/// <summary>A date-time stored as its tick count; read back with no time-zone kind.</summary>
public struct SerializableDateTime
{
    [JsonPropertyName("ticks")]
    public long Ticks;

    public SerializableDateTime(DateTime dateTime) => Ticks = dateTime.Ticks;

    /// <summary>Ticks out of range (a hand-edited file) read as the nearest valid date.</summary>
    public readonly DateTime DateTime => new(Math.Clamp(Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);

    public readonly string DateTimeString => DateTime.ToString(CultureInfo.InvariantCulture);

    public static implicit operator DateTime(SerializableDateTime value) => value.DateTime;
    public static implicit operator SerializableDateTime(DateTime value) => new(value);

    public override readonly string ToString() => DateTimeString;
}
