using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.Screens.Hub.Profile;

namespace Velmora.Client;

// The hub's profile popover with its picture picker and cropper, and the invitation popups.
public sealed partial class ClientSession
{
    // HUBProfilePopover.instance
    internal HUBProfilePopover? profilePopover;
    internal AvatarPicker? avatarPicker;
    internal AvatarCropper? avatarCropper;

    // InvitePopup.instance, CodeEnteredPopup.instance
    internal InvitePopup? invitePopup;
    internal CodeEnteredPopup? codeEnteredPopup;
}
