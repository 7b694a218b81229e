using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>The mute button: each press flips sound on or off for good (the "isMuted" preference) and shows which it is.</summary>
public sealed class SoundToggleButton : Component
{
    private Button? button;
    private Image? image;
    private bool muted;

    /// <summary>Shown while sound is on.</summary>
    public Sprite? onImage { get; set; }

    /// <summary>Shown while muted.</summary>
    public Sprite? offImage { get; set; }

    /// <summary>True while sound is off.</summary>
    public bool IsMuted => muted;

    protected override void OnStart()
    {
        button = GetComponent<Button>();
        image = GetComponent<Image>();
        if (button is not null) button.Clicked += Toggle;
        // one toggle from the inverse lands on the stored state and applies it like a press would
        muted = ClientSession.Current.Platform.Preferences.GetInt(SoundManager.MutedPreference) != 1;
        Toggle();
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.Clicked -= Toggle;
    }

    private void Toggle()
    {
        muted = !muted;
        if (image is not null) image.Sprite = muted ? offImage : onImage;
        var session = ClientSession.Current;
        session.Sound.SwitchSoundState(!muted);
        session.Platform.Preferences.SetInt(SoundManager.MutedPreference, muted ? 1 : 0);
        session.Platform.Preferences.Save();
    }
}
