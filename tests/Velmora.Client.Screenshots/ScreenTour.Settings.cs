using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Settings;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screenshots;

internal sealed partial class ScreenTour
{
    // "-accessible" in the file names of a tour in the colour-vision-safe palette with larger text
    private string Variant => accessible ? "-accessible" : "";

    // the settings as the host puts them into effect; the accessible tour chooses the palette and the text size first
    private void StartSettings()
    {
        if (accessible)
        {
            session.Settings.ColourSafePalette = true;
            session.Settings.LargerText = true;
        }
        SettingsEffects.Start(session, stage);
    }

    private void AddSettingsSteps()
    {
        Add("settings", () =>
        {
            TutorialIsDone();
            MainMenuScreen.instance!.Show();
            HUBProfilePopover.instance!.Show();
            SettingsScreen.instance!.ShowWindow();
        });
        // the three switches on, as a player flips them: each takes effect at once, so the page shows the other palette and larger text
        bool[] before = [];
        Add("settings-switches-on", () =>
        {
            before = Switches().Select(t => t.IsOn).ToArray();
            foreach (var toggle in Switches()) toggle.IsOn = true;
        });
        Add("settings-hub-again", () =>
        {
            foreach (var (toggle, on) in Switches().Zip(before)) toggle.IsOn = on;
            SettingsScreen.instance!.CloseWindow();
            HUBProfilePopover.instance!.SaveAndClosePopup();
            MainMenuScreen.instance!.scrollview.SelectView(1);
        });
    }

    private static IEnumerable<Toggle> Switches() =>
        new[] { SettingsScreen.ColourSafeName, SettingsScreen.LargerTextName, SettingsScreen.ReducedMotionName }
            .Select(name => SettingsScreen.instance!.Node.Require(SettingsScreen.PanelName + "/" + name).RequireComponent<Toggle>());

    private static void TutorialIsDone()
    {
        var tutorial = Velmora.Client.Tutorial.TutorialScreen.instance!;
        if (tutorial.Node.ActiveSelf) tutorial.CloseTutorial();
    }
}
