namespace Velmora.Client.Ui;

/// <summary>
/// What the host hands the screen manager: the pages to build (in drawing order, bottom first),
/// what it listens to, the art, and which page comes on first.
/// </summary>
public sealed record ScreenFrameSetup(IUiBackend Backend, IReadOnlyList<ScreenFactory> Screens)
{
    /// <summary>The pictures and colours; the session's palette and packaged pictures when none.</summary>
    public FrameArt? Art { get; init; }

    /// <summary>The node name of the page switched on at start.</summary>
    public string FirstScreen { get; init; } = "Splash";

    /// <summary>Where the pages' transition sound goes; silent when none.</summary>
    public IFrameSounds? Sounds { get; init; }
}

/// <summary>The sounds the screen frame itself plays.</summary>
public interface IFrameSounds
{
    void PlayTransitionScrollDownSound();
}
