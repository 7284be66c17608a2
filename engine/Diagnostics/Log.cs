using Hoofhaven.Engine.Storage;

namespace Hoofhaven.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>A destination for log lines: the console, a file, a test's capture list.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/*
 * The game's log. Lines go to every attached sink; with none attached they go to the console.
 * Static on purpose: any object may need to report a fault, and logging carries no simulation state.
 * A thread sink hears only the lines written on the thread that attached it, as a world is stepped
 * on one thread: tests running side by side each capture their own world's lines.
 */
public static class Log
{
    private static readonly List<ILogSink> _sinks = new();
    private static readonly object _gate = new();
    [ThreadStatic] private static List<ILogSink>? _threadSinks;

    public static event Action<LogLevel, string>? OnMessage;

    public static void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    /// <summary>Lines written on this thread also go to <paramref name="sink"/>, and not to the console.</summary>
    public static void AddThreadSink(ILogSink sink) => (_threadSinks ??= new List<ILogSink>()).Add(sink);
    public static void RemoveThreadSink(ILogSink sink) => _threadSinks?.Remove(sink);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        var local = _threadSinks;
        var hasLocal = local is { Count: > 0 };
        if (hasLocal) foreach (var s in local!) s.Write(level, message);
        lock (_gate)
        {
            if (_sinks.Count == 0) { if (!hasLocal) ConsoleLogSink.Shared.Write(level, message); }
            else foreach (var s in _sinks) s.Write(level, message);
        }
        OnMessage?.Invoke(level, message);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Shared = new();
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(LogFormat.Line(level, message));
    }
}

/// <summary>
/// Writes a new log file each session; the previous session's file is kept once as ".old". Both names
/// are checked first: a link or anything but a regular file there is moved aside, never written through.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;
    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // A rename, not a copy: the entry itself becomes .old and no file is read or written through a link.
            var moved = SafeFile.ClearForWrite(path);
            if (SafeFile.KindOf(path) == EntryKind.File) SafeFile.Move(path, path + ".old");
            _writer = new StreamWriter(new FileStream(SafeFile.OpenWrite(path, FileMode.Create), FileAccess.Write)) { AutoFlush = true };
            // Lines logged before this sink was attached went to the console only; this one belongs in the file.
            if (moved != null) Write(LogLevel.Warning, moved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log : can not open the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message) => _writer?.WriteLine(LogFormat.Line(level, message));
    public void Dispose() => _writer?.Dispose();
}

internal static class LogFormat
{
    public static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warn] " + message,
        LogLevel.Error => "[error] " + message,
        _ => "[info] " + message,
    };
}
