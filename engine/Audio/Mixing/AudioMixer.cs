using System.Runtime.CompilerServices;
using Engine.Audio.Output;
using Engine.Audio.Project;
using Engine.Audio.Synthesis;

namespace Engine.Audio.Mixing;

/// <summary>
/// Mixes the playing instances into interleaved stereo. Works in short blocks: parameters, gates, bus volumes and
/// fades are read once per block and gains ramp across it, so changes never click; parameters with a ramp glide
/// to a new value over it, new loops fade in, and the master's limiter keeps the sum under its ceiling.
/// A sound not rendered yet is waited for when <see cref="waitsForSounds"/> (the mix is then the same however fast
/// the machine renders); otherwise a loop runs on silently and is heard from where it has got to once rendered,
/// and a one-shot starts once rendered. Allocates nothing.
/// </summary>
internal sealed class AudioMixer : IAudioStream
{
    public const int BlockFrames = 256;
    private const double StalledRate = 1e-4;

    private readonly InstanceSlot[] _slots;
    private readonly BusTable _buses;
    private readonly Action<InstanceSlot> _ended;
    private readonly float[] _shortScratch = new float[BlockFrames * 2];
    private readonly Limiter? _limiter;

    public AudioMixer(int sampleRate, InstanceSlot[] slots, BusTable buses, LimiterDefinition? limiter, Action<InstanceSlot> ended, bool waitsForSounds)
    {
        this.sampleRate = sampleRate;
        this.waitsForSounds = waitsForSounds;
        _slots = slots;
        _buses = buses;
        _ended = ended;
        if (limiter is not null) _limiter = new Limiter(limiter, sampleRate);
    }

    public int sampleRate { get; }
    public bool waitsForSounds { get; }
    /// <summary>Blocks mixed so far: the clock a sound rendered on demand is let go by.</summary>
    public long blockCount { get; private set; }
    public float ceiling => _limiter?.ceiling ?? 1f;
    public float limiterLowestGain => _limiter?.lowestGain ?? 1f;

    public void ResetLimiterGain() => _limiter?.ResetReduction();

    public void Read(Span<float> interleaved)
    {
        if ((interleaved.Length & 1) != 0) throw new ArgumentException("Stereo frames need an even number of samples.", nameof(interleaved));
        interleaved.Clear();
        while (interleaved.Length > 0)
        {
            int frames = Math.Min(BlockFrames, interleaved.Length / 2);
            var block = interleaved[..(frames * 2)];
            MixBlock(block, frames);
            interleaved = interleaved[(frames * 2)..];
        }
    }

    public void Read(Span<short> interleaved)
    {
        if ((interleaved.Length & 1) != 0) throw new ArgumentException("Stereo frames need an even number of samples.", nameof(interleaved));
        while (interleaved.Length > 0)
        {
            int count = Math.Min(_shortScratch.Length, interleaved.Length);
            var block = _shortScratch.AsSpan(0, count);
            Read(block);
            for (int i = 0; i < count; i++) interleaved[i] = (short)MathF.Round(block[i] * 32767f);
            interleaved = interleaved[count..];
        }
    }

    public void Skip(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        while (frames > 0)
        {
            int block = Math.Min(BlockFrames, frames);
            blockCount++;
            _buses.ComputeGains();
            foreach (var slot in _slots)
                if (slot.allocated && slot.state != AudioPlaybackState.Stopped) MixSlot(slot, [], block);
            frames -= block;
        }
    }

    private void MixBlock(Span<float> block, int frames)
    {
        blockCount++;
        _buses.ComputeGains();
        foreach (var slot in _slots)
            if (slot.allocated && slot.state != AudioPlaybackState.Stopped) MixSlot(slot, block, frames);
        if (_limiter is not null) _limiter.Process(block);
        else
            for (int i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
    }

    /// <summary>Mixes one instance into the block; with an empty block (<see cref="Skip"/>) it only moves the instance on.</summary>
    private void MixSlot(InstanceSlot slot, Span<float> block, int frames)
    {
        var runtime = slot.runtime!;
        var definition = runtime.definition;
        float seconds = frames / (float)sampleRate;
        bool stopping = slot.state == AudioPlaybackState.Stopping;
        float stopGain = slot.stopGain;
        if (stopping) stopGain = definition.fadeOut > 0f ? MathF.Max(0f, stopGain - seconds / definition.fadeOut) : 0f;
        Glide(slot, runtime.parameters.Length, seconds);
        bool fadesIn = definition.fadeIn > 0f;
        float fadeIn = 1f;
        if (fadesIn && slot.fadeInDone < definition.fadeIn)
        {
            slot.fadeInDone = MathF.Min(definition.fadeIn, slot.fadeInDone + seconds);
            fadeIn = FadeInCurve(slot.fadeInDone / definition.fadeIn);
        }

        float eventVolume = 1f, eventPitch = 0f, eventSpeed = 1f, eventCutoff = float.PositiveInfinity;
        Modulate(runtime.modulations, slot.heard, ref eventVolume, ref eventPitch, ref eventSpeed, ref eventCutoff);
        float instanceGain = slot.volume * definition.volume * _buses.gain[runtime.busIndex] * fadeIn;
        bool alive = false;

        for (int layerIndex = 0; layerIndex < runtime.layers.Length; layerIndex++)
        {
            if (slot.done[layerIndex]) continue;
            var layer = runtime.layers[layerIndex];
            var sound = layer.sound;
            var layerDefinition = layer.definition;

            float volume = eventVolume * layerDefinition.volume;
            float pitch = eventPitch + layerDefinition.pitch;
            float speed = eventSpeed * layerDefinition.speed;
            float cutoff = MathF.Min(eventCutoff, layerDefinition.cutoff);
            Modulate(layer.modulations, slot.heard, ref volume, ref pitch, ref speed, ref cutoff);

            float target = layer.IsAudible(slot.heard) ? 1f : 0f;
            float gate = slot.gate[layerIndex];
            if (slot.fresh[layerIndex] || layerDefinition.crossfade <= 0f) gate = target;
            else gate = MoveTowards(gate, target, seconds / layerDefinition.crossfade);
            slot.gate[layerIndex] = gate;

            // a layer that may be heard has its sound rendered, ahead of its first audible block with luck, and keeps it
            // (one on demand is let go some time after no layer wants it)
            bool wanted = gate > 0f || target > 0f;
            var buffer = sound.buffer;
            if (wanted)
            {
                sound.lastWanted = blockCount;
                if (buffer is null && (buffer = sound.Ready()) is null) sound.Request(urgent: true);
            }
            else if (buffer is null && !sound.onDemand) buffer = sound.Ready();
            if (buffer is null && !definition.loop)
            {
                // a one-shot's length is known once it is rendered; without waiting it starts then
                if (waitsForSounds) buffer = sound.Wait();
                else
                {
                    if (wanted) alive = true;
                    continue;
                }
            }
            int length = buffer?.frameCount ?? sound.frameCount;
            if (length == 0)
            {
                slot.done[layerIndex] = true;
                continue;
            }

            double rate = speed * Math.Pow(2.0, pitch / 12.0) * sound.sampleRate / sampleRate;
            if (slot.fresh[layerIndex])
            {
                // a one-shot heard backwards starts from its end
                slot.position[layerIndex] = rate < 0 && !definition.loop ? length - 1 : 0;
                slot.fresh[layerIndex] = false;
            }
            bool stalled = Math.Abs(rate) < StalledRate;
            float gainEnd = stalled ? 0f : volume * instanceGain * gate * stopGain;
            // a fresh layer starts at its level, or from silence when the event fades in
            float gainStart = slot.lastGain[layerIndex] >= 0f ? slot.lastGain[layerIndex] : fadesIn ? 0f : gainEnd;
            bool silent = gainStart == 0f && gainEnd == 0f;
            // skipped (nothing heard), a layer moves on by its length alone
            if (buffer is null && !silent && !block.IsEmpty)
            {
                if (waitsForSounds) buffer = sound.Wait();
                else
                {
                    // a loop not rendered yet runs on unheard, and comes in from silence once it is
                    if (rate < 0) slot.wrapped[layerIndex] = true;
                    gainEnd = 0f;
                    silent = true;
                }
            }
            slot.lastGain[layerIndex] = gainEnd;

            if (silent)
                Advance(slot, layerIndex, length, rate * frames, definition.loop);
            else if (block.IsEmpty)
                Step(slot, layerIndex, length, frames, rate, definition.loop);
            else
                MixLayer(slot, layerIndex, layer, buffer!, block, frames, rate, gainStart * buffer!.scale, gainEnd * buffer.scale, cutoff, definition.loop);
            // a one-shot lasts as long as the layers it lets be heard; a loop until it is stopped
            if (!slot.done[layerIndex] && (definition.loop || wanted)) alive = true;
        }

        slot.stopGain = stopGain;
        if (!alive || (stopping && stopGain <= 0f)) _ended(slot);
    }

    /// <param name="gainStart">the gain at the block's start, times the buffer's step</param>
    private void MixLayer(InstanceSlot slot, int layerIndex, LayerRuntime layer, Pcm16Buffer buffer, Span<float> block, int frames,
        double rate, float gainStart, float gainEnd, float cutoff, bool loop)
    {
        short[] data = buffer.samples;
        int length = buffer.frameCount;
        // until its first wrap a loop plays its opening, where nothing rings over from a pass before; played backwards
        // it heads for the pass before, so it leaves the opening at once (a fresh loop fades in; turned round within
        // its first pass it switches with what rang over there)
        if (rate < 0) slot.wrapped[layerIndex] = true;
        short[] opening = buffer.opening ?? data;
        int openingFrames = slot.wrapped[layerIndex] ? 0 : buffer.openingFrames;
        bool stereo = buffer.channels == 2;
        float pan = layer.definition.pan;
        float panLeft = MathF.Min(1f, 1f - pan);
        float panRight = MathF.Min(1f, 1f + pan);
        float gain = gainStart;
        float gainStep = (gainEnd - gainStart) / frames;
        bool filtered = layer.hasFilter;
        float a = filtered ? FilterCoefficient(cutoff) : 1f;
        int f = layerIndex * InstanceSlot.FilterStates;
        float[] state = slot.filter;
        float f0 = state[f], f1 = state[f + 1], f2 = state[f + 2], f3 = state[f + 3];
        double position = slot.position[layerIndex];

        for (int i = 0; i < frames; i++)
        {
            gain += gainStep;
            int i0 = (int)position;
            float frac = (float)(position - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : -1;
            float left, right;
            var d0 = i0 < openingFrames ? opening : data;
            var d1 = i1 > i0 && i1 < openingFrames ? opening : data;
            if (stereo)
            {
                float l0 = d0[2 * i0], r0 = d0[2 * i0 + 1];
                float l1 = i1 >= 0 ? d1[2 * i1] : 0f, r1 = i1 >= 0 ? d1[2 * i1 + 1] : 0f;
                left = l0 + (l1 - l0) * frac;
                right = r0 + (r1 - r0) * frac;
                if (filtered)
                {
                    f0 += (left - f0) * a; f1 += (f0 - f1) * a; left = f1;
                    f2 += (right - f2) * a; f3 += (f2 - f3) * a; right = f3;
                }
            }
            else
            {
                float s0 = d0[i0];
                float s1 = i1 >= 0 ? d1[i1] : 0f;
                left = s0 + (s1 - s0) * frac;
                if (filtered)
                {
                    f0 += (left - f0) * a; f1 += (f0 - f1) * a; left = f1;
                }
                right = left;
            }
            block[2 * i] += left * gain * panLeft;
            block[2 * i + 1] += right * gain * panRight;

            position += rate;
            if (position >= length || position < 0)
            {
                if (!loop)
                {
                    slot.done[layerIndex] = true;
                    break;
                }
                position = Wrap(position, length);
                slot.wrapped[layerIndex] = true;
                openingFrames = 0;
            }
        }
        slot.position[layerIndex] = position;
        state[f] = f0; state[f + 1] = f1; state[f + 2] = f2; state[f + 3] = f3;
    }

    /// <summary>
    /// The playhead of a heard layer moved on as <see cref="MixLayer"/> moves it, frame by frame and with the same
    /// sums, so a skipped sound ends on the very frame its mix would have ended.
    /// </summary>
    private static void Step(InstanceSlot slot, int layerIndex, int length, int frames, double rate, bool loop)
    {
        if (rate < 0) slot.wrapped[layerIndex] = true;
        double position = slot.position[layerIndex];
        for (int i = 0; i < frames; i++)
        {
            position += rate;
            if (!PastAnEnd(slot, layerIndex, ref position, length, loop)) break;
        }
        slot.position[layerIndex] = position;
    }

    private static void Advance(InstanceSlot slot, int layerIndex, int length, double frames, bool loop)
    {
        double position = slot.position[layerIndex] + frames;
        if (PastAnEnd(slot, layerIndex, ref position, length, loop)) slot.position[layerIndex] = position;
    }

    /// <summary>A playhead past either end: a loop wraps it (true), a one-shot is done (false, the position left as it was).</summary>
    private static bool PastAnEnd(InstanceSlot slot, int layerIndex, ref double position, int length, bool loop)
    {
        if (position < length && position >= 0) return true;
        if (!loop)
        {
            slot.done[layerIndex] = true;
            return false;
        }
        position = Wrap(position, length);
        slot.wrapped[layerIndex] = true;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Wrap(double position, int length)
    {
        position %= length;
        if (position < 0) position += length;
        return position >= length ? 0 : position;
    }

    /// <summary>Moves the heard parameter values towards the values set, each at the pace its ramp gave it.</summary>
    private static void Glide(InstanceSlot slot, int parameters, float seconds)
    {
        var heard = slot.heard;
        var values = slot.values;
        for (int i = 0; i < parameters; i++)
        {
            float value = values[i];
            if (heard[i] != value) heard[i] = MoveTowards(heard[i], value, slot.glide[i] * seconds);
        }
    }

    /// <summary>Cubic, 0 to 1: close to a straight line in decibels over most of the fade, and the first milliseconds stay far down.</summary>
    private static float FadeInCurve(float progress) => progress * progress * progress;

    private static void Modulate(ModulationRuntime[] modulations, float[] values, ref float volume, ref float pitch, ref float speed, ref float cutoff)
    {
        foreach (var modulation in modulations)
        {
            float y = modulation.curve.Evaluate(values[modulation.parameter]);
            switch (modulation.target)
            {
                case ModulationTarget.Volume: volume *= y; break;
                case ModulationTarget.Pitch: pitch += y; break;
                case ModulationTarget.Speed: speed *= y; break;
                case ModulationTarget.Cutoff: cutoff = MathF.Min(cutoff, y); break;
            }
        }
    }

    private float FilterCoefficient(float cutoff)
    {
        if (float.IsPositiveInfinity(cutoff) || cutoff >= sampleRate * 0.45f) return 1f;
        return 1f - MathF.Exp(-MathF.Tau * cutoff / sampleRate);
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
