using System.Collections;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Core;

/*
 * Plays scripted sequences strictly one after another. The playing loop takes the oldest queued
 * routine, runs it on this component and waits until it has ended (finished, stopped, or failed —
 * the routine runner logs a failure and ends it), then leaves one idle frame before the next.
 * The queue and its flags live in the current world, so routines enqueued before the component
 * exists wait for it. A routine enqueued with an owner is skipped if that owner was destroyed
 * before its turn came: its sequence would act on an object that is gone.
 */
public sealed class CoroutineQueue : Singleton<CoroutineQueue>
{
    private readonly struct Entry
    {
        public readonly IEnumerator Routine;
        public readonly Component? Owner;
        public readonly bool HasOwner;

        public Entry(IEnumerator routine, Component? owner, bool hasOwner)
        {
            Routine = routine;
            Owner = owner;
            HasOwner = hasOwner;
        }
    }

    private sealed class QueueState
    {
        public readonly Queue<Entry> Queue = new();
        public bool ShouldRun = true;
        public bool PlayingCoroutine;
        public Routine? Loop;
    }

    /// <summary>Start the playing loop when the instance is created.</summary>
    public bool StartOnAwake { get; set; } = true;

    private bool _wasDisabled;

    private static QueueState State => World.Current.State<QueueState>();

    /// <summary>True while a queued routine plays, including its waits.</summary>
    public static bool PlayingCoroutine => World.HasCurrent && State.PlayingCoroutine;

    /// <summary>The playing loop keeps taking routines while set.</summary>
    public static bool ShouldRun => !World.HasCurrent || State.ShouldRun;

    /// <summary>Routines waiting for their turn.</summary>
    public static int QueuedCount => World.HasCurrent ? State.Queue.Count : 0;

    /// <summary>Queues a routine; the playing loop starts it when the ones before it have ended.</summary>
    public static void Enqueue(IEnumerator routine) => Add(new Entry(routine, null, false));

    /// <summary>Queues a routine that is skipped if <paramref name="owner"/> is destroyed before its turn.</summary>
    public static void Enqueue(IEnumerator routine, Component? owner) => Add(new Entry(routine, owner, owner != null));

    private static void Add(Entry entry)
    {
        if (entry.Routine == null) { Log.Error("CoroutineQueue : can not enqueue a null routine."); return; }
        State.Queue.Enqueue(entry);
        // Someone has to play it: make sure the queue object exists (it starts its loop on waking).
        _ = Instance;
    }

    public static void StartPlaying()
    {
        State.ShouldRun = true;
        Instance?.StartLoop();
    }

    /// <summary>The playing routine completes; the rest waits until <see cref="StartPlaying"/>.</summary>
    public static void StopPlaying() => State.ShouldRun = false;

    /// <summary>Stops the loop and the playing routine at once; the waiting ones stay queued.</summary>
    public static void AbortAllCoroutines()
    {
        var state = State;
        state.ShouldRun = false;
        RegisteredInstance?.StopAllCoroutines();
        state.Loop = null;
        state.PlayingCoroutine = false;
    }

    protected override void Awake()
    {
        base.Awake();
        if (RegisteredInstance == this && StartOnAwake) StartLoop();
    }

    protected override void OnEnable()
    {
        // Deactivation stopped the loop; it picks up again when the object comes back.
        if (!_wasDisabled) return;
        _wasDisabled = false;
        if (RegisteredInstance == this && State.ShouldRun) StartLoop();
    }

    protected override void OnDisable()
    {
        // Only deactivation and destruction stop routines; a disabled component keeps its loop.
        if (GameObject.ActiveInHierarchy && !IsDestroyed) return;
        _wasDisabled = true;
        var state = State;
        if (state.Loop != null && state.Loop.Owner == this)
        {
            state.Loop = null;
            state.PlayingCoroutine = false;
        }
    }

    private void StartLoop()
    {
        var state = State;
        // A loop still finishing its routine after StopPlaying simply carries on: never two loops.
        if (state.Loop is { IsRunning: true }) return;
        if (!GameObject.ActiveInHierarchy || IsDestroyed) return;
        state.Loop = StartCoroutine(PlayLoop(state));
    }

    private IEnumerator PlayLoop(QueueState state)
    {
        while (true)
        {
            if (!state.ShouldRun)
            {
                yield return null;
                // StartPlaying during that frame found this loop still running and counts on it.
                if (state.ShouldRun) continue;
                if (state.Loop?.Owner == this) state.Loop = null;
                yield break;
            }
            if (state.Queue.Count > 0)
            {
                var entry = state.Queue.Dequeue();
                if (entry.HasOwner && ObjectLiveness.IsDying(entry.Owner))
                {
                    Log.Info($"CoroutineQueue : skipped a routine of {entry.Owner?.GetType().Name ?? "a destroyed object"}; its owner is gone.");
                    continue;
                }
                state.PlayingCoroutine = true;
                var playing = StartCoroutine(entry.Routine);
                // A Routine is waited on until it is no longer running, however it ended.
                if (playing.IsRunning) yield return playing;
            }
            state.PlayingCoroutine = false;
            yield return null;
        }
    }
}
