/*
 * Builds the whole file in memory, a 44-byte header and then the samples, and writes it in one go,
 * replacing any file at the path.
 */
using System.Buffers.Binary;

namespace Engine.Audio.Analysis;

/// <summary>Writes 16-bit PCM WAV files, so that a rendered mix can be listened to in any player.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Loudness.Check(interleaved, channels, sampleRate);
        int dataBytes = interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts everything after this field: the 44 header bytes less the first 8, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second; 48000 Hz stereo gives 192000, at 4 bytes a frame.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        // Clamping comes before the cast, so 1.2 is stored as 32767 rather than overflowing; -1
        // becomes -32767.
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)MathF.Round(Math.Clamp(interleaved[i], -1f, 1f) * 32767f));
        // The full path gives even a bare file name a folder; null means a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }
}
