/*
 * Adds the tour's steps for the profile, avatar, invitation and tutorial layers. Each step is an
 * action queued by Add and run later by OnFrame, so a step begins by closing what an earlier one
 * left open and then shows its own layer. The steps therefore depend on their order, and moving or
 * removing one means moving its clean-up too.
 */
using GameSparksKovel;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Tutorial;
using Velmora.Client.Util;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Screenshots;

// The hub's profile, picture, invitation and tutorial layers, each over the hub with a player's data.
internal sealed partial class ScreenTour
{
    private void AddProfileAndTutorialSteps()
    {
        Add("profile", () =>
        {
            // The standing steps leave the pager on view 3, so the overview is brought back first.
            MainMenuScreen.instance!.scrollview.SelectView(1);
            // the overview reloads as it comes back; the tour has no service to answer, so its button shows what the list allows
            Velmora.Client.Game.GameController.instance.MaxGamesInTimeFrameReached = false;
            HUBMatchOverviewFragment.instance!.SetStartButtonState();
            var data = JsonValue.Object()
                .SetField("matchesWon", 37).SetField("matchesLost", 21)
                .SetField("gemScore", 1284).SetField("rankingScore", 122)
                .SetField("promoCode", "VLM-7K2Q")
                // a player of today, who may still redeem a friend's code
                .SetField("firstLoginTimestamp", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            // The data has to be on the user before Show, so that the popover opens with these
            // figures.
            ServerManager.currentUser.ChangeScriptData(data, false);
            HUBProfilePopover.instance!.Show();
        });
        Add("profile-picker", () =>
        {
            HUBProfilePopover.instance!.SaveAndClosePopup();
            var picker = AvatarPicker.instance!;
            // The folder is set before Show, so the picker opens on the repository's backgrounds
            // and not on a folder of this machine.
            picker.folderField.Text = Path.Combine(repository, "assets", "CustomerSpecific", "Backgrounds");
            picker.Show();
        });
        Add("profile-crop", () =>
        {
            AvatarPicker.instance!.HideNow();
            var picture = AvatarPicture.Read(Path.Combine(repository, "assets", "CustomerSpecific", "Backgrounds", "topic_science.png"));
            AvatarCropper.instance!.Show(picture);
            AvatarCropper.instance!.cropArea.SetZoom(1.4f);
            // The crop area already has this zoom, so the slider is only moved to match, without
            // raising its change event.
            AvatarCropper.instance!.zoomSlider.SetValueWithoutNotify(1.4f);
        });
        Add("invite", () =>
        {
            AvatarCropper.instance!.Cancel();
            InvitePopup.instance!.Show();
        });
        Add("invite-copied", () =>
        {
            // the share text as the service configures it, on this desktop's clipboard
            stage.Input.Clipboard.SetText(InvitePopup.ShareText("Play Velmora with me! Code: {{promo_code}}", "VLM-7K2Q"));
            InvitePopup.instance!.copied.SetActive(true);
        });
        Add("invite-claim", () =>
        {
            InvitePopup.instance!.OnClaimPromoCode();
            // The code is typed but not claimed; the next step hides the popup again.
            Velmora.Client.Screens.Battle.ClaimPowerUpPopup.instance!.codeField.Text = "QX7RBM";
        });
        Add("invite-accepted", () =>
        {
            Velmora.Client.Screens.Battle.ClaimPowerUpPopup.instance!.Hide();
            var friend = new User();
            // The German tour uses a name with umlauts, the others a plain one.
            friend.UpdateWith("friend-1", language == "de" ? "Übermut Grünhagen" : "Amelia Brightwater", null, false);
            CodeEnteredPopup.instance!.Show(friend, false, false);
        });
        Add("invite-you-accepted", () =>
        {
            var friend = new User();
            friend.UpdateWith("friend-2", "Kai", null, false);
            // The popup is still open from the step before and is shown again with another friend
            // and both flags on.
            CodeEnteredPopup.instance!.Show(friend, true, true);
        });
        // Pages count from 0 and step names from 1, so page 9 becomes "tutorial-page10". Each pass
        // of the loop has its own page variable, so the queued actions keep different pages.
        foreach (var page in new[] { 0, 1, 3, 5, 8, 9 })
            Add("tutorial-page" + (page + 1), () =>
            {
                // Only the first tutorial step finds the popup open and the tutorial closed; the
                // later ones just scroll.
                if (CodeEnteredPopup.instance!.IsShown) CodeEnteredPopup.instance!.Hide();
                var tutorial = TutorialScreen.instance!;
                if (!tutorial.Node.ActiveSelf) tutorial.ShowTutorial();
                tutorial.scrollview.ScrollToPage(page, 0);
            });
    }
}
