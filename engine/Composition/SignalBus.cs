/*
 * Routes each fired value to handlers through one channel per signal type. DeclareSignal creates
 * the channel and must come first, because subscribing, firing, counting and Unsubscribe throw for
 * an undeclared type. A channel keeps its handlers in an array that Add and Remove replace, and
 * Fire walks the array it picked up at the start. Handlers run in subscription order on the
 * caller's stack.
 */
using Engine.Core;

namespace Engine.Composition;

/// <summary>
/// Typed signals, delivered synchronously inside <see cref="Fire{T}"/> to the handlers subscribed at that moment.
/// Signals must be declared; a required signal fired with nobody subscribed logs a warning.
/// </summary>
public sealed class SignalBus
{
    private readonly Dictionary<Type, object> _channels = new();
    private readonly Log? _log;

    public SignalBus(Log? log = null) => _log = log;

    public SignalDeclaration DeclareSignal<T>()
    {
        if (_channels.ContainsKey(typeof(T))) throw new InvalidOperationException($"Signal {typeof(T).Name} is declared twice");
        var channel = new Channel<T>();
        _channels[typeof(T)] = channel;
        return new SignalDeclaration(channel);
    }

    public bool IsDeclared<T>() => _channels.ContainsKey(typeof(T));

    public int SubscriberCount<T>() => Get<T>().handlers.Length;

    /// <summary>
    /// The last argument is the delegate as the caller passed it, which the channel uses to spot
    /// duplicates and to find the handler on removal.
    /// </summary>
    public void Subscribe<T>(Action<T> handler) => Get<T>().Add(handler, null, handler);

    public void Subscribe<T>(Action handler) => Get<T>().Add(null, handler, handler);

    /// <summary>
    /// Subscribes until <paramref name="until"/> is cancelled, then unsubscribes: a component passes its
    /// <c>destroyCancellationToken</c> and writes no unsubscription of its own.
    /// </summary>
    public void Subscribe<T>(Action<T> handler, CancellationToken until)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // With a token that is already cancelled nothing is subscribed, and an undeclared signal
        // goes unreported.
        if (until.IsCancellationRequested) return;
        Subscribe(handler);
        // The handler may have been unsubscribed by hand before the cancellation, so this uses the
        // variant that does not throw. If the token is cancelled just before this line, Register
        // runs the callback at once and the handler is still removed.
        until.Register(() => TryUnsubscribe(handler));
    }

    /// <inheritdoc cref="Subscribe{T}(Action{T}, CancellationToken)"/>
    public void Subscribe<T>(Action handler, CancellationToken until)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (until.IsCancellationRequested) return;
        Subscribe<T>(handler);
        until.Register(() => TryUnsubscribe<T>(handler));
    }

    public void Unsubscribe<T>(Action<T> handler)
    {
        if (!Get<T>().Remove(handler)) throw new InvalidOperationException($"Handler is not subscribed to {typeof(T).Name}");
    }

    public void Unsubscribe<T>(Action handler)
    {
        if (!Get<T>().Remove(handler)) throw new InvalidOperationException($"Handler is not subscribed to {typeof(T).Name}");
    }

    /// <summary>
    /// Does nothing when the signal is undeclared or the handler is not subscribed, so it can be
    /// called repeatedly.
    /// </summary>
    public void TryUnsubscribe<T>(Action<T> handler)
    {
        if (_channels.TryGetValue(typeof(T), out var c)) ((Channel<T>)c).Remove(handler);
    }

    public void TryUnsubscribe<T>(Action handler)
    {
        if (_channels.TryGetValue(typeof(T), out var c)) ((Channel<T>)c).Remove(handler);
    }

    public void Fire<T>(T signal)
    {
        var channel = Get<T>();
        // Holding this array fixes who is called: if the first of two handlers unsubscribes the
        // second, the second still receives this signal and misses the next.
        var handlers = channel.handlers;
        if (handlers.Length == 0)
        {
            if (!channel.optional) _log?.Warning($"Fired signal {typeof(T).Name} but no subscriptions found");
            return;
        }
        foreach (var h in handlers)
        {
            if (h.typed is not null) h.typed(signal);
            else h.plain!();
        }
    }

    private Channel<T> Get<T>() =>
        _channels.TryGetValue(typeof(T), out var c)
            ? (Channel<T>)c
            : throw new InvalidOperationException($"Signal {typeof(T).Name} was not declared");

    /// <summary>
    /// Free of the signal type, so that SignalDeclaration can set the flag without being generic.
    /// </summary>
    internal abstract class ChannelBase
    {
        public bool optional;
    }

    private sealed class Channel<T> : ChannelBase
    {
        /// <summary>
        /// One of typed and plain is set and the other is null; Fire relies on this when it calls
        /// plain.
        /// </summary>
        public readonly record struct Handler(Action<T>? typed, Action? plain, Delegate original);

        // Replaced, never changed in place: a fire walks the handlers subscribed when it began.
        public Handler[] handlers = [];

        public void Add(Action<T>? typed, Action? plain, Delegate original)
        {
            foreach (var h in handlers)
                if (h.original.Equals(original)) throw new InvalidOperationException($"Handler is already subscribed to {typeof(T).Name}");
            handlers = [.. handlers, new Handler(typed, plain, original)];
        }

        public bool Remove(Delegate original)
        {
            for (int i = 0; i < handlers.Length; i++)
            {
                if (!handlers[i].original.Equals(original)) continue;
                var next = new Handler[handlers.Length - 1];
                // Copies what lies before and after index i. Removing b from [a, b, c] has i = 1:
                // one item is copied from the front, then one from index 2 to index 1, giving [a,
                // c].
                Array.Copy(handlers, 0, next, 0, i);
                Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
                handlers = next;
                return true;
            }
            return false;
        }
    }

    /// <summary>Returned by a declaration, to make it optional.</summary>
    public readonly struct SignalDeclaration
    {
        private readonly ChannelBase _channel;

        internal SignalDeclaration(ChannelBase channel) => _channel = channel;

        /// <summary>Firing with nobody subscribed is normal for this signal.</summary>
        public void OptionalSubscriber() => _channel.optional = true;
    }
}
