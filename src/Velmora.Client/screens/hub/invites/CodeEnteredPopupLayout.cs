/*
 * Builds the node tree that CodeEnteredPopup drives. The node names are a contract: the popup's
 * OnCreate looks up the texts, buttons and avatar pictures by path and requires each one, so
 * renaming or moving a node here means changing the lookup there. Title and body start empty
 * because Show writes them for each notice.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub.Invites;

/// <summary>The invite-accepted notice: two avatars joined by a spark, the title and the news, the match button.</summary>
internal static class CodeEnteredPopupLayout
{
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(CodeEnteredPopup.NodeName, FrameWidgets.Backdrop(context));
        var panel = FrameWidgets.Panel(context, Popup.PanelName, 920, 1100);

        var pair = new Node("Avatars").AnchorTop(60).Sized(560, 300);
        // The glow is optional and is left out when its picture is missing; it is added first so
        // that it lies behind the avatars.
        if (SignInArt.Picture(context, "CustomerSpecific/Effects/glow") is { } glow)
            pair.Add(ui.Image("Glow", glow, Palette.B1).AnchorCenter().Sized(620, 520));
        // Centres at -130 and 130 with rings 230 wide leave a gap of 30 between them, which the
        // 104 wide spark bridges.
        pair.Add(Avatar(context, "Me", AvatarManager.PlayerDefault, palette.playerColor, -130));
        pair.Add(Avatar(context, "Friend", AvatarManager.OpponentDefault, palette.opponentColor, 130));
        // Without the star picture the whole spark is dropped, so no empty disc is left.
        if (SignInArt.Picture(context, "CustomerSpecific/UI/icon_star") is { } star)
        {
            var spark = ui.Image("Spark", Shapes.Circle(128), Palette.O1).AnchorCenter(0, -70).Sized(104, 104);
            spark.Add(ui.Image("Star", star, Palette.G1).AnchorCenter().Sized(64, 64));
            pair.Add(spark);
        }

        var title = ui.Text("TitleText", "", 62, palette.playerSecondaryColor, bold: true);
        title.StretchTop(96, 390, 60);
        var titleLabel = title.RequireComponent<Label>();
        titleLabel.BestFit = true;
        titleLabel.MinFontSize = 40;
        titleLabel.MaxFontSize = 62;
        var body = ui.Text("BodyText", "", 42, palette.foregroundTextColor);
        body.StretchTop(200, 490, 80);
        var bodyLabel = body.RequireComponent<Label>();
        bodyLabel.BestFit = true;
        bodyLabel.MinFontSize = 28;
        bodyLabel.MaxFontSize = 42;

        var send = FrameWidgets.Button(context, CodeEnteredPopup.SendMatchRequestButtonName, context.Art.PrimaryButton, Palette.G1, 620).AnchorBottom(200);
        send.Require("Text").Keyed(LocalizationStrings.invite_others_send_match_request);
        var cancel = LinkButton.Build(context, CodeEnteredPopup.CancelButtonName, LocalizationStrings.button_close, 40, Palette.G7, 400, 96).AnchorBottom(70);

        panel.Add(pair, title, body, send, cancel);
        root.Add(panel);
        ui.FocusScope(root);
        // Comes after the panel is filled, since the component looks its parts up there.
        root.AddComponent<CodeEnteredPopup>();
        return root.Inactive();
    }

    /// <summary>
    /// One avatar, x units from the pair's centre. The 200 picture on the 230 ring leaves a
    /// coloured rim of 15 all round. The default picture stands until Show gives the AvatarLoader a
    /// user.
    /// </summary>
    private static Node Avatar(ScreenContext context, string name, string picture, Color ring, float x)
    {
        var ui = context.Ui;
        var node = new Node(name).AnchorCenter(x, 10).Sized(230, 230);
        node.Add(ui.Image("Ring", Shapes.Circle(256), ring).Stretch());
        var avatar = ui.RoundPicture("Avatar", SignInArt.Picture(context, picture), 200).AnchorCenter();
        avatar.Require("Picture").AddComponent<AvatarLoader>();
        node.Add(avatar);
        return node;
    }
}
