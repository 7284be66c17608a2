using System.Runtime.InteropServices;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host;

/*
 * A quit asked from outside the frame loop (SIGTERM, SIGINT). The signal arrives on another thread,
 * which must not touch the world; it only raises this flag, and the loop quits the world (and so
 * writes the save) at the top of its next frame. A second signal while the first is still waiting
 * is let through, so a hung game can still be stopped.
 */
public sealed class QuitRequest
{
    private int _requested;
    private string _reason = "";

    public bool IsRequested => Volatile.Read(ref _requested) != 0;
    public string Reason => Volatile.Read(ref _reason);

    /// <summary>True the first time; later calls find it already asked.</summary>
    public bool Request(string reason)
    {
        if (Interlocked.Exchange(ref _requested, 1) != 0) return false;
        Volatile.Write(ref _reason, reason);
        return true;
    }

    /// <summary>What a signal handler does: the first signal is held back and becomes a quit request.</summary>
    public void OnSignal(PosixSignalContext context)
    {
        if (Request(context.Signal.ToString())) context.Cancel = true;
    }

    /// <summary>Hooks SIGTERM and SIGINT to this request; dispose to let them go.</summary>
    public IDisposable ListenForSignals()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"Hoofhaven : can't listen for {signal} ({e.Message}); it will end the game without saving.");
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
            list.Clear();
        }
    }
}
