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
 * again) and its lines are dropped: analytics never holds up play. A batch that would take the
 * file past MaxFileBytes first moves it aside as analytics.jsonl.1 (the older ones to .2, .3 ...),
 * keeping KeptFiles old files, so the folder holds a bounded amount however long the game runs.
 */
public sealed class JsonLinesAnalyticsSink : IGameAnalyticsSink, IAppAnalyticsSink, IBufferedAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
    private int _pending;
    private float _lastFlushAt = float.NegativeInfinity;
    private bool _failing;
    private bool _rotationFailing;

    public string Path { get; }
    /// <summary>Least real seconds between two writes of the file.</summary>
    public float FlushInterval { get; set; } = 5f;
    public int PendingEvents => _pending;
    /// <summary>Size past which the file is moved aside before the next batch.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;
    /// <summary>How many moved-aside files are kept (.1 the newest); older ones are deleted.</summary>
    public int KeptFiles { get; set; } = DefaultKeptFiles;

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
        RotateIfFull(_buffer.WrittenCount);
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

    /// <summary>The name of the <paramref name="n"/>th moved-aside file (1 the newest).</summary>
    public string OldPath(int n) => Path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Moves the file aside when the batch would take it past the limit; a file already empty stays.
    private void RotateIfFull(int batchBytes)
    {
        try
        {
            var file = new FileInfo(Path);
            if (!file.Exists || file.Length == 0 || file.Length + batchBytes <= MaxFileBytes) return;
            var kept = Math.Max(0, KeptFiles);
            if (kept == 0)
            {
                File.Delete(Path);
                return;
            }
            File.Delete(OldPath(kept));
            for (var n = kept - 1; n >= 1; n--)
                if (File.Exists(OldPath(n))) File.Move(OldPath(n), OldPath(n + 1));
            File.Move(Path, OldPath(1));
            _rotationFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The batch is still written; the file grows past its limit until moving it works again.
            if (!_rotationFailing) Log.Warning($"JsonLinesAnalyticsSink : can not move {Path} aside ({e.Message}); it keeps growing until that works.");
            _rotationFailing = true;
        }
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
