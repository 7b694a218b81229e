using Velmora.AssetGen.Audio.Synth;

namespace Velmora.AssetGen.Audio.Effects;

/// <summary>Note names as MIDI numbers. Everything the game plays sits in C major, so effects never clash with the music.</summary>
public static class Notes
{
    public const int A3 = 57, C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    public const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    public const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, B6 = 95, C7 = 96;

    public static double Hz(int midi) => Mix.MidiToHz(midi);
}
