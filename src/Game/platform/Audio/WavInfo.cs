/*
 * Works out the format and playing time of a sound without decoding its samples. Read walks the
 * chunks in file order, remembers the format from "fmt " and returns at the first "data" chunk, so
 * "fmt " has to come before it.
 */
using System.Buffers.Binary;

namespace Tavrin.Platform.Audio;

/// <summary>The format and length of a PCM WAV file, read from its header.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long Frames)
{
    public float DurationSeconds => SampleRate > 0 ? (float)Frames / SampleRate : 0f;

    /// <summary>Reads a RIFF/WAVE PCM header; null when the bytes are not a PCM WAV with data.</summary>
    public static WavInfo? Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length) return null;
                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                if (format != 1) return null;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32)) return null;
                // A header may claim more data than the bytes hold, so the smaller figure counts.
                // A partial frame is dropped: 10 bytes of 16-bit stereo, at 4 bytes a frame, give
                // 2 frames.
                var available = Math.Min((long)size, bytes.Length - body);
                var frames = available / (channels * (bits / 8));
                return frames > 0 ? new WavInfo(channels, rate, bits, frames) : null;
            }
            // Chunks are padded to an even length, so one of 5 bytes is followed by a skipped
            // byte. The sum is a long because a size near the uint limit would overflow an int.
            var next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        return null;
    }
}
