namespace Velmora.Client.SignIn;

/// <summary>The sounds of arriving in the game: the welcome sound and the hub's music.</summary>
public interface IWelcomeSounds
{
    void PlayWelcomeSound();

    void SetMainMusicTrack();
}
