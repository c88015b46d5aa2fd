/*
 * Tests the rules of SignalBus on its own, without scenes or a container. Most tests start from
 * Bus(), which gives a new bus with two declared signals, Ping needing a subscriber and Quiet not,
 * and a log in which warnings can be counted. Handlers write to local lists or counters, which can
 * be checked right after Fire because delivery is synchronous.
 */
using Engine.Application;
using Engine.Composition;
using Engine.Core;

namespace Engine.Tests.Composition;

public class SignalBusTests
{
    public sealed record Ping(int n);

    public sealed record Quiet;

    private static (SignalBus bus, Log log) Bus()
    {
        var log = new Log();
        var bus = new SignalBus(log);
        bus.DeclareSignal<Ping>();
        bus.DeclareSignal<Quiet>().OptionalSubscriber();
        return (bus, log);
    }

    [Fact]
    public void Delivery_is_synchronous_to_the_handlers_subscribed_when_the_fire_began()
    {
        var (bus, _) = Bus();
        var got = new List<string>();
        Action<Ping>? late = null;
        // Kept in a variable so that both fires subscribe the very same delegate.
        late = p => got.Add("late " + p.n);
        bus.Subscribe<Ping>(p =>
        {
            got.Add("first " + p.n);
            bus.Subscribe(late);
        });
        bus.Subscribe<Ping>(() => got.Add("plain"));
        bus.Fire(new Ping(1));
        Assert.Equal(["first 1", "plain"], got);
        got.Clear();
        // The first handler subscribes late again. A duplicate is refused, and the exception
        // passes out through Fire.
        Assert.Throws<InvalidOperationException>(() => bus.Fire(new Ping(2)));
    }

    [Fact]
    public void Required_signal_without_subscribers_warns_and_optional_one_does_not()
    {
        var (bus, log) = Bus();
        bus.Fire(new Quiet());
        Assert.Equal(0, log.warningCount);
        bus.Fire(new Ping(3));
        Assert.Equal(1, log.warningCount);
        Assert.True(log.Contains("Fired signal Ping but no subscriptions found", LogLevel.Warning));
    }

    /// <summary>
    /// One handler adds 1 and the other 10, so the total tells which of them ran: 11 would mean the
    /// plain one was still subscribed.
    /// </summary>
    [Fact]
    public void Unsubscribe_rules()
    {
        var (bus, _) = Bus();
        int n = 0;
        Action<Ping> handler = _ => n++;
        Action plain = () => n += 10;
        bus.Subscribe(handler);
        bus.Subscribe<Ping>(plain);
        bus.Unsubscribe<Ping>(plain);
        bus.Fire(new Ping(0));
        Assert.Equal(1, n);
        bus.Unsubscribe(handler);
        Assert.Throws<InvalidOperationException>(() => bus.Unsubscribe(handler));
        // Does nothing for a handler that is already gone, where Unsubscribe throws.
        bus.TryUnsubscribe(handler);
        bus.Fire(new Ping(0));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Undeclared_signals_are_refused()
    {
        var bus = new SignalBus();
        Assert.Throws<InvalidOperationException>(() => bus.Fire("x"));
        Assert.Throws<InvalidOperationException>(() => bus.Subscribe<string>(_ => { }));
        // Passes by not throwing, even though the signal was never declared.
        bus.TryUnsubscribe<string>(_ => { });
    }

    [Fact]
    public void Firing_allocates_nothing()
    {
        var (bus, _) = Bus();
        int n = 0;
        bus.Subscribe<Ping>(_ => n++);
        var ping = new Ping(1);
        // A first fire outside the measurement keeps one-time costs out of it, hence 1 + 1000
        // calls in the final count.
        bus.Fire(ping);
        long bytes = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 1000; i++) bus.Fire(ping);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(1001, n);
    }
}
