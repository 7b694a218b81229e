namespace Velmora.Client.Ui;

// One operation per effect, so that screens never name a clip. Every effect is a priority sound:
// the lock only ever holds off sounds played through PlaySound without priority.
public sealed partial class SoundManager
{
    public void PlayClickSound() => Effect("33");

    public void PlayWelcomeSound() => Effect("39");

    public void PlayBattleBecamePlayableSound() => Effect("40");

    /// <summary>The slide-out swoosh plays as the effect channel's own clip, so <see cref="Stop"/> can cut it.</summary>
    public void PlayTransitionScrollDownSound() => PlayOnEffectChannel("41");

    public void PlayRoundStartSound() => Effect("35");

    public void PlayCorrectAnswerSound() => Effect("23");

    public void PlayIncorrectAnswerSound() => Effect("26");

    public void PlayTimesUpSound() => Effect("56");

    /// <summary>Tic on even ticks, toc on odd ones.</summary>
    public void PlayTicTocSound(int tickNumber) => Effect(tickNumber % 2 == 0 ? "29a" : "29b");

    public void PlayKPBuffSound() => Effect("49");

    public void PlayShineSwooshSound() => Effect("20");

    public void PlayGemEnterBagSound() => EffectOf("19_rnd01|19_rnd02|19_rnd03|19_rnd04");

    public void PlayRecapSound(bool isCorrect) => Effect(isCorrect ? "54" : "55");

    public void PlayStartShootOutSound() => Effect("17_loop");

    public void PlayGemPressureSound(bool fastVersion) => Effect(fastVersion ? "11" : "10");

    /// <summary>The forfeit shootout's pressure plays as the effect channel's own clip, so <see cref="Stop"/> can cut it.</summary>
    public void PlayGemPressureInAudioSource() => PlayOnEffectChannel("10");

    public void PlayFirstCrackingSound(bool breakingGemIsMine) => Effect(breakingGemIsMine ? "05" : "01");

    public void PlayCrackingSound(bool breakingGemIsMine) =>
        EffectOf(breakingGemIsMine ? "06_rnd|07_rnd|08_rnd" : "02_rnd|03_rnd|04_rnd");

    public void PlayFinalCrackingSound(bool breakingGemIsMine) => Effect(breakingGemIsMine ? "53" : "09");

    public void PlayGemExplodeSound() => EffectOf("14_rnd01|14_rnd02|14_rnd03|14_rnd04");

    public void PlayGemLineUpSound() => Effect("16");

    /// <summary>The opponent's personal clip when there is one, else the standard versus sound.</summary>
    public void PlayOpenBattleWithOpponentSound(string opponentName)
    {
        if (!TryPlayPersonalSound(opponentName)) Effect("31");
    }

    public void PlayBtnAppearSound() => Effect("61");

    public void PlayOpponentClashSound() => Effect("60");

    public void PlayVictorySound() => Effect("50");

    public void PlayLossSound() => Effect("51");

    public void PlayLevelUpSound() => Effect("48");

    /// <summary>Starts the meter's rising loop and cuts its stop sound.</summary>
    public void PlayMeterIncreasingSound()
    {
        KPMeterIncreaseSource.Play();
        KPMeterStopSource.Stop();
    }

    public void PauseMeterIncreasingSound() => KPMeterIncreaseSource.Pause();

    /// <summary>Plays the meter's stop sound and ends its rising loop.</summary>
    public void StopMeterIncreasingSound()
    {
        KPMeterStopSource.Play();
        KPMeterIncreaseSource.Stop();
    }

    /// <summary>Stops the effect channel and clears its clip (the forfeit shootout's pressure).</summary>
    public void Stop()
    {
        audioSource.Stop();
        audioSource.Clip = null;
    }

    private void Effect(string name) => PlaySound(Clip(name), isPrioritySound: true);

    private void EffectOf(string names) => PlaySound(AnyOf(names), isPrioritySound: true);

    private void PlayOnEffectChannel(string name)
    {
        if (isMuted) return;
        var clip = Clip(name);
        if (clip is null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
