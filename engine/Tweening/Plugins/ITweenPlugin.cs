namespace Engine.Tweening.Plugins;

/// <summary>The arithmetic a <see cref="Tweener{T}"/> needs of its value type. Implementations are stateless singletons.</summary>
internal interface ITweenPlugin<T>
    where T : struct
{
    /// <summary>The value that changes nothing when added (zero, or the identity rotation).</summary>
    T identity { get; }

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> at progress <paramref name="t"/>; exactly b at 1 and exactly a at 0.</summary>
    T Lerp(T a, T b, float t);

    /// <summary><paramref name="value"/> moved by <paramref name="delta"/>.</summary>
    T Add(T value, T delta);

    /// <summary>The delta d with Add(b, d) == a.</summary>
    T Subtract(T a, T b);

    /// <summary><paramref name="delta"/> taken <paramref name="k"/> times (a fraction or a multiple).</summary>
    T Scale(T delta, float k);

    /// <summary>A pseudo-random offset within <paramref name="strength"/> on every component, fixed by seed and index.</summary>
    T Jitter(T strength, uint seed, int index);
}
