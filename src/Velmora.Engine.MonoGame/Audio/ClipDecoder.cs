using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Velmora.Engine.MonoGame.Audio;

/// <summary>
/// Turns packaged .wav and .ogg files into sound effects at run time, without the content
/// pipeline: WAV through MonoGame's own reader, Ogg Vorbis decoded to 16-bit PCM with NVorbis
/// (the decoder MonoGame itself ships with).
/// </summary>
internal static class ClipDecoder
{
    public static SoundEffect Decode(Stream stream, string extension) =>
        extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? DecodeVorbis(stream) : SoundEffect.FromStream(stream);

    private static SoundEffect DecodeVorbis(Stream stream)
    {
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        if (reader.Channels is not (1 or 2))
            throw new InvalidDataException($"Ogg clips need one or two channels, this one has {reader.Channels}.");
        var pcm = new MemoryStream();
        var buffer = new float[reader.SampleRate * reader.Channels];
        var bytes = new byte[buffer.Length * 2];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                var sample = (short)Math.Clamp((int)MathF.Round(buffer[i] * short.MaxValue), short.MinValue, short.MaxValue);
                bytes[2 * i] = (byte)sample;
                bytes[2 * i + 1] = (byte)(sample >> 8);
            }
            pcm.Write(bytes, 0, read * 2);
        }
        // MonoGame wants whole sample frames.
        var frameBytes = 2 * reader.Channels;
        var length = (int)(pcm.Length / frameBytes * frameBytes);
        if (length == 0) throw new InvalidDataException("The Ogg clip holds no samples.");
        return new SoundEffect(pcm.GetBuffer(), 0, length, reader.SampleRate,
            reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo, 0, 0);
    }
}
