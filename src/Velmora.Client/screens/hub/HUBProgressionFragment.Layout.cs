/*
 * Builds the node tree of the hub's progression page, with no player data in it yet. HubPages.Fill
 * calls Build once for the page; Build creates a pool of connectors and topic slots plus the
 * avatar badge, and puts the components that drive them on the page. OnCreate then finds these
 * nodes by path and component, and LoadData switches on, places and fills as many slots as there
 * are categories. Node names, and which node carries which component, are therefore a contract
 * between the two halves of the class.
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

namespace Velmora.Client.Screens.Hub;

public sealed partial class HUBProgressionFragment
{
    /// <summary>
    /// These paths must match the names given to the nodes in Build and AvatarBadge, because
    /// OnCreate requires a node at each of them.
    /// </summary>
    public const string CirclePath = "Circle/Topics", AvatarPath = "Circle/Avatar", ConnectorsPath = "Circle/Connectors";
    /// <summary>
    /// Size of the pool: LoadData takes the smaller of this and the category count, so a 17th
    /// category would get no badge and spare slots stay inactive.
    /// </summary>
    public const int MaxTopics = 16;
    private const float TopicSize = 150, AvatarSize = 290;

    /// <summary>Fills the hub's progression page: the title, then the player's badge with the topics' badges around it.</summary>
    public static void Build(ScreenContext context, Node page)
    {
        var ui = context.Ui;
        page.Add(ui.Text("Title", "", 60, context.Art.Palette.playerSecondaryColor, bold: true).StretchTop(100, 24, 60).Keyed(LocalizationStrings.topic_progression_title));
        // A node without size makes its children's positions plain offsets from the circle's
        // centre, which is how LoadData places the slots at its radius.
        var circle = new Node("Circle").AnchorCenter(0, -50).Sized(0, 0);
        var connectors = new Node("Connectors").AnchorCenter().Sized(0, 0);
        // One connector per slot, since LoadData addresses connectors by the slot's index.
        for (var i = 0; i < MaxTopics; i++) connectors.Add(Connector(context, i));
        // 290 / 2 + 24 = 169 units, which is 24 beyond the edge of the avatar badge.
        connectors.AddComponent(new ConnectorManager { radius = AvatarSize / 2 + 24 });
        var topics = new Node("Topics").AnchorCenter().Sized(0, 0);
        for (var i = 0; i < MaxTopics; i++) topics.Add(TopicSlot(context, i));
        circle.Add(connectors, topics, AvatarBadge(context));
        page.Add(circle);
        // The fragment's OnCreate requires this component on its own node.
        page.AddComponent<ProgressionScreen>();
        page.AddComponent<HUBProgressionFragment>();
    }

    private static Node Connector(ScreenContext context, int index)
    {
        var ui = context.Ui;
        var node = new Node("Connector" + index).AnchorCenter().Sized(14, 0);
        // The pivot sits at the middle of one end, so that end stays put when the connector is
        // turned or its length changes.
        node.Pivot = new Vector2(0.5f, 0);
        // The type is qualified because the plain name would mean the Connector method here.
        var track = ui.Image(Hub.Connector.TrackName, Shapes.RoundedRect(7), Palette.G1.WithAlpha(0.9f)).Anchor(new Vector2(0.5f, 0)).Sized(14, 0);
        var colour = ui.Image(Hub.Connector.ColorBarName, Shapes.RoundedRect(5), Palette.B2).Anchor(new Vector2(0.5f, 0)).Sized(8, 130);
        colour.AnchoredPosition = new Vector2(0, 0);
        track.RequireComponent<Image>().RaycastTarget = false;
        colour.RequireComponent<Image>().RaycastTarget = false;
        node.Add(track, colour);
        node.AddComponent<Connector>();
        return node;
    }

    private static Node TopicSlot(ScreenContext context, int index)
    {
        var ui = context.Ui;
        var slot = new Node("Topic" + index).AnchorCenter().Sized(TopicSize, TopicSize);
        // The glow is optional: without its picture the slot is built without that node.
        if (SignInArt.Picture(context, "CustomerSpecific/Effects/glow") is { } glow)
        {
            var g = ui.Image(TopicProgressBase.GlowName, glow, Palette.B2).AnchorCenter().Sized(TopicSize * 2.2f, TopicSize * 2.2f);
            g.AddComponent<GlowController>();
            // At 330 units the glow reaches well past its 150 unit badge, so it must not catch
            // taps meant for neighbouring badges.
            g.RequireComponent<Image>().RaycastTarget = false;
            slot.Add(g);
        }
        slot.Add(TopicBadgeNode(context, TopicProgressBase.BadgeName, TopicSize));
        if (SignInArt.Picture(context, "CustomerSpecific/Effects/flare") is { } flare)
        {
            var gleam = ui.Image(TopicProgressBase.GleamName, flare, Color.White).AnchorCenter(TopicSize * 0.3f, TopicSize * 0.3f).Sized(80, 80);
            gleam.AddComponent<GleamController>();
            gleam.RequireComponent<Image>().RaycastTarget = false;
            slot.Add(gleam);
        }
        slot.AddComponent<TopicProgressBase>();
        return slot;
    }

    /// <summary>A topic badge of <paramref name="size"/>: progress ring, round icon, bracket ring, gems and the level.</summary>
    public static Node TopicBadgeNode(ScreenContext context, string name, float size)
    {
        var ui = context.Ui;
        var badge = ui.Image(name, Shapes.Circle(256), Color.Clear).AnchorCenter().Sized(size, size);
        // OnCreate requires the button on the same node as TopicProgressIndicatorView and hooks
        // the tap that opens the topic's popup to it.
        badge.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        var progress = new Node(TopicProgressIndicatorView.ProgressName).AnchorCenter().Sized(size * 1.16f, size * 1.16f);
        progress.Add(ui.Image("Track", Shapes.Ring(256, 22), Palette.G1.WithAlpha(0.85f)).Stretch());
        var bar = ui.Image(CircularProgressBar.ProgressBarName, Shapes.Ring(256, 22), Palette.B2, ImageType.Filled).Stretch();
        var fill = bar.RequireComponent<Image>();
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        // The bar starts empty, leaving just the track of the same shape visible.
        fill.FillAmount = 0;
        progress.Add(bar);
        progress.AddComponent<CircularProgressBar>();
        badge.Add(progress);
        badge.Add(ui.Image(TopicProgressIndicatorView.IconName, SignInArt.Picture(context, "CustomerSpecific/Common/topic_science_round"), Color.White).AnchorCenter().Sized(size * 0.66f, size * 0.66f));
        AddBracketParts(context, badge, size, 40);
        badge.AddComponent<TopicProgressIndicatorView>();
        return badge;
    }

    /// <summary>
    /// Shared by topic and avatar badges: size places the border and gems, levelFont scales the
    /// level pill.
    /// </summary>
    private static void AddBracketParts(ScreenContext context, Node badge, float size, float levelFont)
    {
        var ui = context.Ui;
        badge.Add(ui.Image(TopicBadge.BorderName, SignInArt.Picture(context, TopicBadge.folder + "topic_flower_border_stage1"), Color.White).AnchorCenter().Sized(size, size));
        badge.Add(ui.Image(TopicBadge.GemTopName, null, Color.White).AnchorCenter(0, size * 0.5f - 4).Sized(30, 30));
        badge.Add(ui.Image(TopicBadge.GemBottomName, null, Color.White).AnchorCenter(0, -size * 0.5f + 2).Sized(24, 24));
        // For a topic badge (150, 40) the pill is 84 by 50, centred at y = -75 - 22 = -97, so it
        // overlaps the badge's lower edge slightly.
        var pill = ui.Panel("Level", Palette.B4, (int)(levelFont * 0.6f)).AnchorCenter(0, -size * 0.5f - levelFont * 0.55f).Sized(levelFont * 2.1f, levelFont * 1.25f);
        pill.Add(ui.Text("Text", "", levelFont * 0.8f, Color.White, bold: true).Stretch(2));
        badge.Add(pill);
    }

    private static Node AvatarBadge(ScreenContext context)
    {
        var ui = context.Ui;
        var badge = new Node("Avatar").AnchorCenter().Sized(AvatarSize, AvatarSize);
        if (SignInArt.Picture(context, "CustomerSpecific/Effects/glow") is { } glow)
        {
            var halo = ui.Image("Halo", glow, Color.White.WithAlpha(0.8f)).AnchorCenter().Sized(AvatarSize * 1.7f, AvatarSize * 1.7f);
            halo.RequireComponent<Image>().RaycastTarget = false;
            badge.Add(halo);
        }
        var avatar = ui.RoundPicture("Picture", SignInArt.Picture(context, SignInArt.PlayerAvatar), AvatarSize * 0.64f).AnchorCenter();
        // LoadData looks for the loader at "Picture/Picture" below the badge and skips the avatar
        // silently if it is not there.
        avatar.Require("Picture").AddComponent<AvatarLoader>();
        badge.Add(avatar);
        AddBracketParts(context, badge, AvatarSize, 56);
        badge.AddComponent<AvatarProgression>();
        return badge;
    }
}
