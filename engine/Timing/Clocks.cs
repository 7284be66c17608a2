namespace Hoofhaven.Engine.Timing;

/// <summary>The wall clock the simulation may read: offline income, incubation, daily limits.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The real clock. Only the host constructs it; everything else receives an <see cref="IWallClock"/>.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock tests set and advance by hand. Local time is UTC shifted by a fixed offset.</summary>
public sealed class ManualWallClock : IWallClock
{
    public DateTime UtcNow { get; set; }
    public TimeSpan LocalOffset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public ManualWallClock(DateTime utcNow, TimeSpan localOffset = default)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    public void Advance(TimeSpan by) => UtcNow += by;
}
