/*
 * Follows an invitation both ways: the message a player sends out, and the notices shown once a
 * code has been accepted. PopupHubWorld provides a hub in which the tutorial and inviting can be
 * turned off, so a test meets only the popup it is about. Player data and the static Config.data
 * are set before ShowHub when the invite popup has to show them. Notices share the single
 * CodeEnteredPopup.instance, which displays one at a time and keeps the rest in its queue.
 * Outcomes are read from the stage, the clipboard, the preferences and the number of waiting
 * backend requests.
 */
using GameSparksKovel.Config;
using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.Util;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.Hub;

/// <summary>Invitations: the shared text, the clipboard, the first-visit popup and the queue of accepted invites.</summary>
public sealed class InviteTests
{
    /// <summary>
    /// The placeholder is matched exactly and replaced wherever it occurs. An empty code still
    /// removes it, leaving "code ." behind, while a variant with inner spaces is not recognised and
    /// stays as written.
    /// </summary>
    [Theory]
    [InlineData("Join me: {{promo_code}}", "AB12", "Join me: AB12")]
    [InlineData("{{promo_code}} – really, {{promo_code}}!", "AB12", "AB12 – really, AB12!")]
    [InlineData("Join me with code {{promo_code}}.", "", "Join me with code .")]
    [InlineData("{{ promo_code }} stays", "AB12", "{{ promo_code }} stays")]
    public void The_shared_text_has_the_players_code_for_every_placeholder_and_nothing_else_changed(string message, string code, string shared) =>
        Assert.Equal(shared, InvitePopup.ShareText(message, code));

    [Fact]
    public void Sending_the_invite_copies_the_message_with_the_code_and_confirms_it()
    {
        using var world = new PopupHubWorld(tutorial: false);
        // The code and the message have to be in place before ShowHub, because the popup opens
        // during that call and shows the code at once.
        world.PlayerData(JsonValue.Object().SetField("promoCode", "VLM-42"));
        Config.data = JsonValue.Object().SetField("inviteOthersShareMessage",
            JsonValue.Object().SetField("messageText", "Play with me! Code {{promo_code}}"));
        world.ShowHub();
        Assert.True(world.IsOn(InvitePopup.NodeName));
        Assert.Equal("VLM-42", InvitePopup.instance!.codeText.Text);

        // the send button has the focus when the popup opens
        world.Game.Key(Key.Enter);

        Assert.Equal("Play with me! Code VLM-42", world.Game.Stage.Input.Clipboard.GetText());
        Assert.True(world.IsOn(InvitePopup.NodeName + "/Panel/" + InvitePopup.CopiedName));
        // One second beyond the display time leaves room for the confirmation to disappear.
        world.Game.Advance(InvitePopup.CopiedShowTime + 1);
        Assert.False(world.IsOn(InvitePopup.NodeName + "/Panel/" + InvitePopup.CopiedName));
    }

    [Fact]
    public void The_invite_popup_opens_by_itself_once_per_device_and_never_when_inviting_is_off()
    {
        // The block disposes the first world before the second is created, since both work through
        // the same static instances.
        using (var world = new PopupHubWorld(tutorial: false))
        {
            world.ShowHub();
            Assert.True(world.IsOn(InvitePopup.NodeName));
            world.Game.Back();
            world.Game.Advance(0.5);
            // The second visit uses the same world and so the same preferences, where the seen key
            // is now 1 and keeps the popup closed.
            world.ShowHub();
            Assert.False(world.IsOn(InvitePopup.NodeName));
            Assert.Equal(1, world.Preferences.GetInt(InviteNotices.InvitePlayersSeenKey));
        }
        using var off = new PopupHubWorld(tutorial: false, invites: false);
        off.ShowHub();
        Assert.False(off.IsOn(InvitePopup.NodeName));
        // With inviting off the key stays 0, so such a visit does not use up the one automatic
        // showing.
        Assert.Equal(0, off.Preferences.GetInt(InviteNotices.InvitePlayersSeenKey));
    }

    [Fact]
    public void Two_accepted_invites_show_one_notice_and_the_second_half_a_second_after_the_first_is_closed()
    {
        using var world = new PopupHubWorld(tutorial: false, invites: false);
        world.ShowHub();
        // The invite already seen stands between the two new ones, so the queue check also proves
        // the filter: without it p0 would be waiting ahead of p2.
        world.PlayerData(JsonValue.Object().SetField("invitesAccepted", JsonValue.Array(
            Invite("p1", "Grace", seen: false), Invite("p0", "Seen Before", seen: true), Invite("p2", "Linus", seen: false))));

        InviteNotices.Show(GameSparksKovel.ServerManager.currentUser, null);
        world.Game.Advance(0.5);
        var popup = CodeEnteredPopup.instance!;
        Assert.True(popup.IsShown);
        // Texts appear as their key names here, so the expected body is the friend's name joined
        // directly to a key.
        Assert.Equal("Grace" + "invite_others_has_accepted_but_all_unlocked", popup.bodyText.Text);
        Assert.Equal("invite_others_all_power_ups_unlocked", popup.titleText.Text);
        // Grace's notice left the queue when it was shown, so only Linus is still waiting.
        Assert.Equal(["p2"], popup.queue.Select(m => m.player.userId));

        world.Game.Tap(CodeEnteredPopup.NodeName + "/Panel/" + CodeEnteredPopup.CancelButtonName);
        Assert.False(popup.IsShown);
        // The two steps bracket the half-second pause: at 0.45 s the next notice is still hidden,
        // and at 0.55 s it is open.
        world.Game.Advance(0.45);
        Assert.False(popup.IsShown);
        world.Game.Advance(0.1);
        Assert.True(popup.IsShown);
        Assert.StartsWith("Linus", popup.bodyText.Text);
        Assert.Empty(popup.queue);
    }

    [Fact]
    public void A_redeemed_code_names_the_friend_between_the_two_texts()
    {
        using var world = new PopupHubWorld(tutorial: false, invites: false);
        var friend = new Velmora.Client.Players.User();
        friend.UpdateWith("p9", "Kai", null, false);

        // The second argument says that this player was the one invited, which selects the pair of
        // texts placed around the friend's name.
        CodeEnteredPopup.instance!.Show(friend, true, false);

        Assert.Equal("invite_others_new_power_up_unlocked", CodeEnteredPopup.instance!.titleText.Text);
        Assert.Equal("invite_others_you_accepted_invite1" + "Kai" + "invite_others_you_accepted_invite2", CodeEnteredPopup.instance!.bodyText.Text);
    }

    [Theory]
    // someone took up the player's code: closing the notice tells the service it was seen
    [InlineData(false, 1)]
    // the player took up the friend's code: nothing to mark
    [InlineData(true, 0)]
    public void Closing_a_notice_marks_it_seen_only_for_an_invite_someone_else_accepted(bool wasInvited, int seenEvents)
    {
        using var world = new PopupHubWorld(tutorial: false, invites: false);
        world.ShowHub();
        var friend = new Velmora.Client.Players.User();
        friend.UpdateWith("p9", "Kai", null, false);
        CodeEnteredPopup.instance!.Show(friend, wasInvited, false);
        world.Game.Advance(0.5);
        // Taken once the notice is open, so that only requests caused by closing it are counted.
        var before = world.Platform.Backend.WaitingRequests;

        world.Game.Tap(CodeEnteredPopup.NodeName + "/Panel/" + CodeEnteredPopup.CancelButtonName);

        Assert.False(CodeEnteredPopup.instance!.IsShown);
        Assert.Equal(before + seenEvents, world.Platform.Backend.WaitingRequests);
    }

    /// <summary>
    /// Builds one entry of the player's invitesAccepted list; an entry with seen set to true gets
    /// no notice.
    /// </summary>
    private static JsonValue Invite(string id, string name, bool seen) =>
        JsonValue.Object().SetField("playerId", id).SetField("displayName", name).SetField("seen", seen);
}
