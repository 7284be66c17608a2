using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Tests;

/// <summary>Keeps every log line a test provoked, to look for the one it expects.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }
    public bool Contains(string fragment) { lock (Lines) return Lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal)); }
    public int Count(LogLevel level) { lock (Lines) return Lines.FindAll(l => l.Level == level).Count; }
}

/// <summary>Keeps the design events the game sent, in order.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public readonly List<string> DesignEvents = new();
    public void DesignEvent(string eventName) => DesignEvents.Add(eventName);
}

/// <summary>A scene built by a test's own code.</summary>
public sealed class DelegateSceneSource : ISceneSource
{
    private readonly Func<Scene, IEnumerable<float>> _build;
    public string Name { get; }
    public DelegateSceneSource(string name, Func<Scene, IEnumerable<float>> build) { Name = name; _build = build; }
    public DelegateSceneSource(string name, Action<Scene> build) : this(name, s => Once(build, s)) { }
    public IEnumerable<float> Build(Scene scene) => _build(scene);
    private static IEnumerable<float> Once(Action<Scene> build, Scene s) { build(s); yield return 1f; }
}
