/*
 * Builds the whole node tree of the invite popup in one call and returns its root switched off.
 * Panel children are placed by fixed offsets, from the panel's top down to the code ticket and the
 * copied notice, and from its bottom up for the three buttons. Nodes named through InvitePopup's
 * constants share those names with that component, which is attached once the tree is complete.
 * Pictures that cannot be found are left out, and the rest of the layout stays as it is.
 */
using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub.Invites;

/// <summary>The invite popup's panel: a gift of power-ups over a glow, the explanation, the code in a dashed ticket, the buttons.</summary>
internal static class InvitePopupLayout
{
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(InvitePopup.NodeName, FrameWidgets.Backdrop(context));
        var panel = FrameWidgets.Panel(context, Popup.PanelName, 940, 1560);

        var hero = new Node("Hero").AnchorTop(50).Sized(600, 360);
        if (SignInArt.Picture(context, "CustomerSpecific/Effects/glow") is { } glow)
            hero.Add(ui.Image("Glow", glow, Palette.B1).AnchorCenter().Sized(480, 480));
        string[] icons = ["power_ups_fiftyfifty", "power_ups_freeze", "power_ups_doublechoice"];
        // The index sets both place and name: x is (i - 1) * 200, giving -200, 0 and 200, and a
        // missing picture leaves a gap without renaming the others, so "Icon1" stays the middle
        // one.
        for (var i = 0; i < icons.Length; i++)
            if (SignInArt.Picture(context, "CustomerSpecific/PowerUps/" + icons[i]) is { } icon)
            {
                // The middle icon reaches 120 to each side and its neighbours start at 115, so
                // they overlap slightly and sibling order decides which is on top.
                var size = i == 1 ? 240 : 170;
                var node = ui.Image("Icon" + i, icon, Color.White).AnchorCenter((i - 1) * 200, i == 1 ? 10 : -30).Sized(size, size);
                hero.Add(node);
            }
        // the middle one in front
        hero.Find("Icon1")?.SetAsLastSibling();

        var title = ui.Text("TitleText", "", 64, palette.playerSecondaryColor, bold: true).Keyed(LocalizationStrings.invite_others_collect_free_power_up);
        title.StretchTop(96, 420, 60);
        var body = ui.Text("BodyText", "", 40, palette.foregroundTextColor).Keyed(LocalizationStrings.invite_others_send_as_many_invites);
        body.StretchTop(200, 530, 80);
        var bodyLabel = body.RequireComponent<Label>();
        // Lets a long translation shrink from 40 down to 28 to fit the 200-high box, which ends at
        // 730, above the caption at 760.
        bodyLabel.BestFit = true;
        bodyLabel.MinFontSize = 28;
        bodyLabel.MaxFontSize = 40;

        var caption = ui.Text("CodeCaption", "", 34, Palette.G7, bold: true).Keyed(LocalizationStrings.invite_others_your_code);
        caption.StretchTop(56, 760, 80);
        var ticket = ui.Panel("CodeTicket", Palette.B1, 36).AnchorTop(826).Sized(620, 150);
        ticket.Add(ui.Image("Edge", Shapes.RoundedRect(36), Palette.B2.WithAlpha(0.35f)).Stretch());
        // Inset by 6 over the edge image, so only a 6-wide border of it shows; radius 30 is 36 -
        // 6, which keeps the corners parallel.
        ticket.Add(ui.Panel("Face", Palette.B1, 30).Stretch(6));
        var code = ui.Text(InvitePopup.CodeTextName, "", 72, palette.playerSecondaryColor, bold: true);
        code.Stretch(12);
        code.RequireComponent<Label>().Wrap = false;
        ticket.Add(code);

        var copied = ui.Panel(InvitePopup.CopiedName, Palette.GR1, 32).AnchorTop(996).Sized(820, 96);
        var check = SignInArt.Picture(context, "CustomerSpecific/UI/icon_check");
        if (check is not null) copied.Add(ui.Image("Check", check, Palette.G1).AnchorLeft(28).Sized(56, 56));
        var copiedText = ui.Text("Text", "", 32, Palette.G1, Alignment.MiddleLeft, bold: true).Keyed(LocalizationStrings.invite_others_copied);
        copiedText.Stretch();
        // Stretched, then narrowed by 120 and moved right by 40: margins become 100 on the left,
        // clearing the check that ends at 84, and 20 on the right.
        copiedText.SizeDelta = new Vector2(-120, 0);
        copiedText.AnchoredPosition = new Vector2(40, 0);
        var copiedLabel = copiedText.RequireComponent<Label>();
        copiedLabel.BestFit = true;
        copiedLabel.MinFontSize = 22;
        copiedLabel.MaxFontSize = 32;
        copied.Add(copiedText);
        copied.Inactive();

        var send = FrameWidgets.Button(context, InvitePopup.SendInviteButtonName, context.Art.PrimaryButton, Palette.G1, 620).AnchorBottom(200);
        send.Require("Text").Keyed(LocalizationStrings.invite_others_send_invite);
        var claim = LinkButton.Build(context, InvitePopup.ClaimPowerUpButtonName, LocalizationStrings.invite_others_claim_promo_code, 38, context.Art.Theme.Accent, 620, 80).AnchorBottom(372);
        var cancel = LinkButton.Build(context, InvitePopup.CancelButtonName, LocalizationStrings.button_close, 40, Palette.G7, 400, 96).AnchorBottom(70);

        panel.Add(hero, title, body, caption, ticket, copied, claim, send, cancel);
        root.Add(panel);
        ui.FocusScope(root);
        root.AddComponent<InvitePopup>();
        return root.Inactive();
    }
}
