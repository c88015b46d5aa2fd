namespace Engine.Tests.Tweening;

/// <summary>A value a tween can read and write, plus a count of writes.</summary>
internal sealed class Box<T>
{
    public Box(T value) => Value = value;

    public T Value { get; private set; }

    public int Writes { get; private set; }

    public T Get() => Value;

    public void Set(T value)
    {
        Value = value;
        Writes++;
    }
}
