using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Settings;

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
        Add("settings-hub-again", () =>
        {
            SettingsScreen.instance!.CloseWindow();
            HUBProfilePopover.instance!.SaveAndClosePopup();
            MainMenuScreen.instance!.scrollview.SelectView(1);
        });
    }

    private static void TutorialIsDone()
    {
        var tutorial = Velmora.Client.Tutorial.TutorialScreen.instance!;
        if (tutorial.Node.ActiveSelf) tutorial.CloseTutorial();
    }
}
