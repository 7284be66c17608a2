using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Host;

/*
 * One run of the host, start to end. Whatever the run does, and however it stops (finished, closed,
 * or an exception mid-frame), the world quits (which writes the save; a quit already done is not
 * repeated) and then everything the run opened is closed, last opened first. A failing close is
 * one log line and the others still close, so the window never outlives the run.
 */
public sealed class RunGuard
{
    /// <summary>The exit code of a run stopped by an exception.</summary>
    public const int CrashedCode = 1;

    private readonly List<(string What, Action Close)> _closers = new();

    /// <summary>The world to quit at the end; none until the run has made it.</summary>
    public World? World { get; set; }

    /// <summary>Closes <paramref name="what"/> at the end of the run, before anything opened earlier.</summary>
    public void OnClose(string what, Action close) => _closers.Add((what, close));

    public int Run(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Hoofhaven : the run stopped on an error; saving and closing");
            return CrashedCode;
        }
        finally
        {
            Close();
        }
    }

    private void Close()
    {
        if (World is { } world) Try("quitting the world", world.Quit);
        for (var i = _closers.Count - 1; i >= 0; i--) Try("closing " + _closers[i].What, _closers[i].Close);
        _closers.Clear();
    }

    private static void Try(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Hoofhaven : " + what + " failed"); }
    }
}
