/*
 * Turns the bytes of a WAV file into 16-bit samples in memory. TryRead checks the RIFF/WAVE
 * header, then walks the chunks in file order, skipping those it does not know. The format chunk
 * must come before the data chunk, because its channel count decides where whole frames end. The
 * first data chunk ends the walk and yields a PcmData; every refusal returns false with a reason
 * for the caller to log.
 */
using System.Buffers.Binary;

namespace Zonkle.Platform;

/// <summary>Interleaved 16-bit PCM samples decoded from a WAV file.</summary>
public sealed class PcmData
{
    /// <summary>
    /// Keeps the given array without copying it. Channels must not be zero, since FrameCount
    /// divides by it; TryRead passes only 1 to 8.
    /// </summary>
    public PcmData(int channels, int sampleRate, short[] samples)
    {
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public int Channels { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    public float Seconds => (float)FrameCount / SampleRate;
}

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM; anything else is refused with a reason.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// A true result can still carry a non-empty problem, when the data was cut short; Audio.Load
    /// then warns but keeps the sound.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out PcmData? pcm, out string problem)
    {
        pcm = null;
        problem = "";
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            problem = "not a RIFF/WAVE file";
            return false;
        }
        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = bytes.Length - body;
            if (Tag(bytes, pos, "fmt "))
            {
                if (size < 16 || available < 16)
                {
                    problem = "format chunk is too short";
                    return false;
                }
                var fmt = bytes.Slice(body, 16);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped before the cast so that a huge rate cannot turn negative; the range check
                // below then refuses it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form holds the actual encoding in the first two bytes of its
                // sub-format, 24 bytes into the chunk. A chunk too short for that keeps 0xFFFE and
                // is refused below.
                if (format == FormatExtensible && size >= 26 && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                if (format != FormatPcm)
                {
                    problem = "encoding " + format + " is not PCM";
                    return false;
                }
                if (bits != 16)
                {
                    problem = bits + "-bit samples (only 16-bit are read)";
                    return false;
                }
                if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
                {
                    problem = "implausible format (" + channels + " channels, " + rate + " Hz)";
                    return false;
                }
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (!haveFormat)
                {
                    problem = "data comes before the format chunk";
                    return false;
                }
                // A cut-off file keeps the whole frames it still has.
                var length = (int)Math.Min(size, (uint)available);
                // Two bytes per sample: in stereo a frame is 4 bytes, so 10 available bytes become
                // 8, giving 4 samples or 2 frames.
                var frameBytes = 2 * channels;
                length -= length % frameBytes;
                if (length == 0)
                {
                    problem = "no samples";
                    return false;
                }
                var samples = new short[length / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 2 * i, 2));
                pcm = new PcmData(channels, rate, samples);
                if (size > available) problem = "data chunk is cut short";
                return true;
            }
            // Chunks are padded to even length, so a size of 3 advances 4 bytes. The sum is a long
            // because size can exceed an int.
            var next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        problem = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    /// <summary>
    /// Callers must ensure that four bytes exist at the offset.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
