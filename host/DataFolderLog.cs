using Hoofhaven.Engine.Diagnostics;

namespace Hoofhaven.Host;

/// <summary>The data folder's log file beside the console, for every kind of run; the previous run's file is kept as .old.</summary>
internal static class DataFolderLog
{
    public const string FileName = "hoofhaven.log";

    /// <summary>Sends log lines to the console and to the folder's log file until the run closes (the file is let go last).</summary>
    public static FileLogSink Open(RunGuard guard, string dataDir)
    {
        var logFile = new FileLogSink(Path.Combine(dataDir, FileName));
        Log.AddSink(ConsoleLogSink.Shared);
        Log.AddSink(logFile);
        guard.OnClose("the log file", () =>
        {
            Log.RemoveSink(logFile);
            Log.RemoveSink(ConsoleLogSink.Shared);
            logFile.Dispose();
        });
        return logFile;
    }
}
