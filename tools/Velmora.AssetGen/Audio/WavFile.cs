/*
 * Converts clips to and from WAV bytes with a fixed 44-byte header followed by interleaved
 * samples. Encode fills the header from the clip's channel count and length, then writes the
 * frames through ToPcm. Decode checks the header before reading samples, and returns floats that
 * carry the 16-bit rounding. Loop information is not stored, so a caller that needs it must
 * restore it after decoding.
 */
using System.Buffers.Binary;

namespace Velmora.AssetGen.Audio;

/// <summary>Canonical 16-bit PCM WAV: RIFF, "fmt " and "data" chunks only, nothing that carries a date.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var channels = clip.Channels;
        // Two bytes per sample per channel.
        var dataBytes = clip.Length * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte tag and size field: 44 - 8 = 36 header bytes,
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format code 1 means uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioClip.SampleRate);
        // Bytes per second, followed by bytes per frame; both must agree with the channel count
        // and sample width.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioClip.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var at = 44;
        for (var i = 0; i < clip.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], ToPcm(clip.Left[i]));
            at += 2;
            // Right follows left within a frame. The buffer was sized from Channels, so that must
            // be 2 exactly when Right is present.
            if (clip.Right is { } right)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[at..], ToPcm(right[i]));
                at += 2;
            }
        }
        return bytes;
    }

    /// <summary>Reads back exactly the layout <see cref="Encode"/> writes; anything else is refused.</summary>
    public static AudioClip Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // The length test comes first, so the slices after it cannot run past the end of a short
        // array.
        if (bytes.Length < 44 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8)
            || !span[12..16].SequenceEqual("fmt "u8) || !span[36..40].SequenceEqual("data"u8))
            throw new InvalidDataException("not a canonical WAV file");
        var format = BinaryPrimitives.ReadInt16LittleEndian(span[20..]);
        var channels = BinaryPrimitives.ReadInt16LittleEndian(span[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(span[34..]);
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        // The data must fill the rest of the array exactly, which rules out truncated input and
        // trailing chunks.
        if (format != 1 || bits != 16 || rate != AudioClip.SampleRate || channels is < 1 or > 2 || dataBytes != bytes.Length - 44)
            throw new InvalidDataException($"unexpected WAV layout: format {format}, {channels} ch, {rate} Hz, {bits} bit");
        var frames = dataBytes / (2 * channels);
        var left = new float[frames];
        var right = channels == 2 ? new float[frames] : null;
        for (var i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + i * channels * 2)..]) / 32768f;
            // Stereo frames take 4 bytes and the right sample sits 2 bytes in, so frame 1 reads at
            // offset 50.
            if (right is not null) right[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(46 + i * 4)..]) / 32768f;
        }
        return new AudioClip(left, right, Loops: false);
    }

    /// <summary>
    /// Values beyond full scale are limited instead of wrapping round. 1.0 becomes 32767, which
    /// Decode reads back as about 0.99997.
    /// </summary>
    private static short ToPcm(float v) => (short)Math.Clamp(Math.Round(v * 32767.0), -32767, 32767);
}
