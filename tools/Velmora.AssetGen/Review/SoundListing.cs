/*
 * Formats one fixed-width row per sound, pairing each sound's name and use with figures measured
 * from its written clip.
 */
using System.Globalization;
using System.Text;
using Velmora.AssetGen.Audio;

namespace Velmora.AssetGen.Review;

/// <summary>A text table of every sound: length, channels, peak and loudness as written, and what it is for.</summary>
public static class SoundListing
{
    public const string Path = "_review/sounds.txt";

    /// <summary>
    /// Both lists must be in the same order, since row i takes its name from sounds and its figures
    /// from written.
    /// </summary>
    public static byte[] Build(IReadOnlyList<Sound> sounds, IReadOnlyList<AudioClip> written)
    {
        var text = new StringBuilder();
        text.Append("name                                  seconds  ch  peak dBFS  rms dBFS  loops  use\n");
        for (var i = 0; i < sounds.Count; i++)
        {
            var m = Measure.Of(written[i]);
            // The invariant culture keeps the decimal point the same on every machine.
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0,-36} {1,8:F3} {2,3} {3,10:F2} {4,9:F2}  {5,-5}  {6}\n",
                sounds[i].FileName, written[i].Seconds, written[i].Channels, m.PeakDb, m.RmsDb, written[i].Loops ? "yes" : "no", sounds[i].Use));
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
