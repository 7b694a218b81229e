namespace Velmora.Client.Ui;

public sealed partial class SoundManager
{
    /// <summary>Sets the loudness of the effects (the effect channel and the knowledge meter's) and of the music, each 0 to 1.</summary>
    public void SetVolumes(float effects, float music)
    {
        foreach (var channel in new[] { audioSource, KPMeterIncreaseSource, KPMeterStopSource }) ((GainChannel)channel).Gain = effects;
        foreach (var channel in musicSources) ((GainChannel)channel).Gain = music;
    }

    /// <summary>The loudness of the effects, 0 to 1.</summary>
    public float EffectsVolume => ((GainChannel)audioSource).Gain;

    /// <summary>The loudness of the music, 0 to 1.</summary>
    public float MusicVolume => ((GainChannel)musicSources[0]).Gain;
}
