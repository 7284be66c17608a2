/*
 * Checks that EventBus keeps one channel per action type and per World, and that a channel calls
 * its listeners in the order they were added. Channels are fetched by type, then listened to and
 * invoked directly; the log sink catches the message about a double registration.
 */
using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Tests.Core;

public sealed class EventBusTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();

    public EventBusTests() => Log.AddThreadSink(_log);

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    private sealed class GatesOpened : EventBusAction { }
    private sealed class MoneyChanged : EventBusAction<int> { }

    [Fact]
    public void ChannelsAreMadeOnceAndCallEveryRegistrationInOrder()
    {
        var calls = new List<string>();
        var opened = EventBus.Get<GatesOpened>();
        Assert.Same(opened, EventBus.Get<GatesOpened>());
        // A channel without listeners can be invoked without throwing.
        opened.Invoke();

        Action a = () => calls.Add("a");
        opened.AddListener(a);
        opened.AddListener(() => calls.Add("b"));
        opened.AddListener(a);
        opened.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        // Of the registrations a, b, a the last one goes, leaving a, b; removing the first would
        // leave b, a.
        opened.RemoveListener(a);
        opened.Invoke();
        Assert.Equal(new[] { "a", "b" }, calls);

        var money = EventBus.Get<MoneyChanged>();
        var seen = 0;
        money.AddListener(v => seen += v);
        money.Invoke(25);
        money.RemoveAllListener();
        // Would raise seen to 50 if the listener were still attached.
        money.Invoke(25);
        Assert.Equal(25, seen);
    }

    [Fact]
    public void BindingARegisteredChannelLogsAndReturnsTheRegisteredOne()
    {
        var first = EventBus.Get<GatesOpened>();
        Assert.Same(first, EventBus.Hub.Bind(typeof(GatesOpened)));
        Assert.True(_log.Contains("EventBusAction already registered for type GatesOpened"));
        // A type that is not an event action gives null instead of a channel.
        Assert.Null(EventBus.Hub.Bind(typeof(string)));

        using var next = new World();
        // Making a new World switches the bus, so the same type now yields another channel.
        Assert.NotSame(first, EventBus.Get<GatesOpened>());
        _world.MakeCurrent();
    }
}
