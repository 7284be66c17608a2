/*
 * Runs the host assembly as a child dotnet process, waits until its console reports the first
 * played minute, then signals it through libc and checks what it left behind. The money and
 * minutes in the last console line are the reference that the save is compared with, and the log
 * file must repeat that line. Output arrives on other threads, so the list of lines is locked and
 * an event wakes the test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Hoofhaven.Game.Save;
using Hoofhaven.Host;
using Hoofhaven.Toolkit.Save;

namespace Hoofhaven.Tests.Host;

/*
 * The real headless game in its own process, stopped by a real signal while it plays: it must
 * write the quit save, print the final report and leave both lines in the data folder's log.
 */
public sealed partial class HeadlessSignalTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps the two signal cases from reading each other's save and
    /// log.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The exception also covers a folder that was never created, as when the test returns
        // early on Windows.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>
    /// "autoplay 12.3 min: ..., money 450, ... money conserved" yields 12.3 and 450. A report
    /// without the closing words does not match, so the test also fails if money was not conserved.
    /// </summary>
    [GeneratedRegex(@"^autoplay (?<min>[0-9.]+) min: .*, money (?<money>\d+), .*money conserved")]
    private static partial Regex ReportLine();

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void ASignalMidPlayWritesTheQuitSaveAndTheFinalReportToTheConsoleAndTheLogFile(string name, int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        var host = typeof(HeadlessAutoplay).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { host, "--data-dir", _folder, "--autoplay", "--headless", "--minutes", "600", "--speed", "300", "--seed", "1" })
            start.ArgumentList.Add(a);
        var lines = new List<string>();
        var playing = new ManualResetEventSlim();
        using var game = Process.Start(start)!;
        try
        {
            game.OutputDataReceived += (_, e) =>
            {
                // Null data marks the end of the stream, not an empty line.
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.StartsWith("autoplay 1.0 min", StringComparison.Ordinal)) playing.Set();
            };
            // Errors are read and dropped because a redirected pipe that nobody empties can fill
            // up and block the game.
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(playing.Wait(TimeSpan.FromSeconds(60)), "the game never reported its first minute");

            Assert.Equal(0, SendSignal(game.Id, signal));
            Assert.True(game.WaitForExit(30_000), "the game did not stop on " + name);
            // The wait with a timeout can return before the last output events have been handled.
            // This one waits for them too, so the final report is in the list.
            game.WaitForExit();
        }
        finally
        {
            // Reached with the game still running when an assertion above failed; otherwise the
            // process would outlive the test.
            if (!game.HasExited) game.Kill();
        }

        Assert.Equal(0, game.ExitCode);
        string[] seen;
        lock (lines) seen = lines.ToArray();
        var received = Array.FindIndex(seen, l => l.Contains(name + " received; saving and quitting", StringComparison.Ordinal));
        Assert.True(received >= 0, string.Join('\n', seen));
        var final = ReportLine().Match(seen[^1]);
        Assert.True(final.Success && seen.Length - 1 > received, "no final report after the signal: " + seen[^1]);
        var minutes = double.Parse(final.Groups["min"].Value, CultureInfo.InvariantCulture);
        // Fewer than the 600 minutes asked for, which shows that the signal ended the run and not
        // its time limit.
        Assert.InRange(minutes, 1, 599);

        // The quit save: the wallet as reported, and the ranch left at the moment play stopped.
        var save = (SaveFile)SerializationManager.LoadFromJson(Path.Combine(_folder, "mySave.save"), typeof(SaveFile))!;
        Assert.Equal(int.Parse(final.Groups["money"].Value, CultureInfo.InvariantCulture), save.PlayerSave.Money);
        // The report shows minutes to a tenth (6 s).
        var playedTo = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc).AddMinutes(minutes);
        // Rounding to the nearest tenth moves the time by up to 3 s either way, so 4 s leaves one
        // to spare: 12.34 minutes shown as 12.3 is 2.4 s off.
        Assert.InRange(save.GetCurrentRanchSave().LevelLeftTimestamp.DateTime, playedTo.AddSeconds(-4), playedTo.AddSeconds(4));

        var log = File.ReadAllText(Path.Combine(_folder, DataFolderLog.FileName));
        Assert.Contains("[info] Hoofhaven : " + name + " received; saving and quitting.", log);
        Assert.Contains(seen[^1], log);
    }
}
