using System.Runtime.InteropServices;

namespace Engine.Audio.Synthesis;

/// <summary>
/// The buffers a render works in, outside the managed heap: kept from one render to the next by a thread that renders
/// a series of sounds, and given back to the system as the series ends, so that a burst of renders (the game's start,
/// a new soundtrack) leaves no large garbage behind to hold the process's memory up. One thread at a time, except
/// <see cref="Part"/>, one index per thread.
/// </summary>
public sealed unsafe class RenderScratch : IDisposable
{
    private Buffer _mix;
    private Buffer _track;
    private Buffer[] _parts = [];

    ~RenderScratch() => Free();

    /// <summary>The whole sound, interleaved; cleared.</summary>
    internal Span<float> Mix(int length) => _mix.Take(length);

    /// <summary>One track, mono; cleared.</summary>
    internal Span<float> Track(int length) => _track.Take(length);

    /// <summary>Makes room for <paramref name="count"/> parts, before threads take one each.</summary>
    internal void PrepareParts(int count)
    {
        if (_parts.Length < count) Array.Resize(ref _parts, count);
    }

    /// <summary>Part <paramref name="index"/> (a track rendered beside the others on its own thread); cleared.</summary>
    internal Span<float> Part(int index, int length) => _parts[index].Take(length);

    /// <summary>A part taken before, as it is now.</summary>
    internal ReadOnlySpan<float> PartAsIs(int index, int length) => _parts[index].AsIs(length);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        _mix.Free();
        _track.Free();
        for (int i = 0; i < _parts.Length; i++) _parts[i].Free();
    }

    private struct Buffer
    {
        private float* _data;
        private int _capacity;

        public Span<float> Take(int length)
        {
            if (_capacity < length)
            {
                Free();
                _data = (float*)NativeMemory.Alloc((nuint)length, sizeof(float));
                _capacity = length;
            }
            var span = new Span<float>(_data, length);
            span.Clear();
            return span;
        }

        public readonly ReadOnlySpan<float> AsIs(int length) => new(_data, Math.Min(length, _capacity));

        public void Free()
        {
            if (_data is not null) NativeMemory.Free(_data);
            _data = null;
            _capacity = 0;
        }
    }
}
