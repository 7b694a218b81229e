using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Tutorial;
using Velmora.Client.Ui;

namespace Velmora.Client.Screens.Hub;

/// <summary>The profile, picture, invitation and tutorial layers over the hub, in drawing order.</summary>
public static class HubPopups
{
    public static IReadOnlyList<ScreenFactory> Factories { get; } =
    [
        TutorialScreen.Layout, HUBProfilePopover.Layout, InvitePopup.Layout, CodeEnteredPopup.Layout,
        AvatarPicker.Layout, AvatarCropper.Layout,
    ];
}
