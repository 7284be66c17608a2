using System.Buffers;
using System.Text.Json;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;

namespace Hoofhaven.Toolkit.Analytics;

/*
 * Both analytics services of the desktop build: every event becomes one JSON object on
 * its own line of a file, e.g.
 *   {"service":"game","type":"design","event":"item_bought:shop1:item3","fields":{"sc_spend":500},
 *    "time":"2026-01-01T12:00:00Z","playtime":12.5}
 * Lines are held in memory and appended at most every FlushInterval seconds, on Flush and on quit,
 * so a burst of events costs one file write. A write that fails is logged once (until one works
 * again) and its lines are dropped: analytics never holds up play.
 */
public sealed class JsonLinesAnalyticsSink : IGameAnalyticsSink, IAppAnalyticsSink, IBufferedAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
    private int _pending;
    private float _lastFlushAt = float.NegativeInfinity;
    private bool _failing;

    public string Path { get; }
    /// <summary>Least real seconds between two writes of the file.</summary>
    public float FlushInterval { get; set; } = 5f;
    public int PendingEvents => _pending;

    public JsonLinesAnalyticsSink(string path)
    {
        Path = path;
        _writer = new Utf8JsonWriter(_buffer);
    }

    /// <summary>The sink for a data folder; none without one (worlds that never touch the disk).</summary>
    public static JsonLinesAnalyticsSink? InFolder(string? dataFolder) =>
        dataFolder == null ? null : new JsonLinesAnalyticsSink(System.IO.Path.Combine(dataFolder, FileName));

    public void DesignEvent(string eventName) => DesignEvent(AnalyticsStamp.Now(), eventName, null, null);

    public void DesignEvent(in AnalyticsStamp stamp, string eventName, float? value, IReadOnlyDictionary<string, object>? fields)
    {
        Begin("game", "design", eventName);
        if (value is { } v) WriteNumber("value", v);
        if (fields != null) WriteFields("fields", fields);
        End(stamp);
    }

    public void ProgressionEvent(in AnalyticsStamp stamp, ProgressionStatus status, string level1, string? level2)
    {
        Begin("game", "progression", level2 == null ? level1 : level1 + ":" + level2);
        _writer.WriteString("status", status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            _ => "fail",
        });
        _writer.WriteString("level1", level1);
        if (level2 != null) _writer.WriteString("level2", level2);
        End(stamp);
    }

    public void LogEvent(in AnalyticsStamp stamp, string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        Begin("app", "event", eventName);
        WriteFields("params", parameters);
        End(stamp);
    }

    public void Update(float unscaledTime)
    {
        if (_pending == 0 || unscaledTime - _lastFlushAt < FlushInterval) return;
        _lastFlushAt = unscaledTime;
        Flush();
    }

    public void Flush()
    {
        if (_pending == 0) return;
        try
        {
            try { Append(); }
            catch (DirectoryNotFoundException)
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (string.IsNullOrEmpty(folder)) throw;
                Directory.CreateDirectory(folder);
                Append();
            }
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) Log.Warning($"JsonLinesAnalyticsSink : can not write {Path} ({e.Message}); events are dropped until it works.");
            _failing = true;
        }
        _buffer.ResetWrittenCount();
        _pending = 0;
    }

    // A bare handle: a FileStream would bring its own buffer on every write. SafeFile never appends through a link.
    private void Append()
    {
        using var handle = SafeFile.OpenWrite(Path, FileMode.Append);
        RandomAccess.Write(handle, _buffer.WrittenSpan, RandomAccess.GetLength(handle));
    }

    private void Begin(string service, string type, string eventName)
    {
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("service", service);
        _writer.WriteString("type", type);
        _writer.WriteString("event", eventName);
    }

    private void End(in AnalyticsStamp stamp)
    {
        _writer.WriteString("time", DateTime.SpecifyKind(stamp.UtcTime, DateTimeKind.Utc));
        WriteNumber("playtime", stamp.SessionPlaytime);
        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.Write("\n"u8);
        _pending++;
    }

    private void WriteFields(string name, IReadOnlyDictionary<string, object> fields)
    {
        _writer.WriteStartObject(name);
        foreach (var (key, value) in fields)
        {
            switch (value)
            {
                case int i: _writer.WriteNumber(key, i); break;
                case long l: _writer.WriteNumber(key, l); break;
                case float f: WriteNumber(key, f); break;
                case double d: _writer.WriteNumber(key, double.IsFinite(d) ? d : 0); break;
                case bool b: _writer.WriteBoolean(key, b); break;
                default: _writer.WriteString(key, value?.ToString() ?? ""); break;
            }
        }
        _writer.WriteEndObject();
    }

    // Floats go out as their shortest text (0.1f is 0.1, not 0.100000001); non-finite values as 0.
    private void WriteNumber(string name, float value)
    {
        if (!float.IsFinite(value)) value = 0;
        _writer.WritePropertyName(name);
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var n, "R", System.Globalization.CultureInfo.InvariantCulture);
        _writer.WriteRawValue(text[..n], skipInputValidation: true);
    }
}
