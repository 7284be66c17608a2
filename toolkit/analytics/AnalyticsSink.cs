namespace Hoofhaven.Toolkit.Analytics;

/// <summary>Where analytics events go. The real service plugs in here; play never depends on it.</summary>
public interface IAnalyticsSink
{
    void DesignEvent(string eventName);
}

public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static readonly NullAnalyticsSink Shared = new();
    public void DesignEvent(string eventName) { }
}
