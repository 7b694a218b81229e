/*
 * Builds the node tree of the inventory page in code: the loadout card, a hint, a scrolling list
 * and a waiting notice. Build runs once per page and adds the page's component last, handing it
 * Tile as the factory it calls later for each offered power-up. Slot and Switch make the repeated
 * parts, and Span places a tile's texts. The component and the views are given nodes by name, so
 * the names used here and the path constants must agree.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

public sealed partial class HUBInventoryFragment
{
    /// <summary>
    /// OnCreate looks up its nodes by these paths. "LoadoutCard", "Slots" and "Tiles" are named in
    /// Build, so renaming one there without changing its path breaks the look-up.
    /// </summary>
    public const string SlotsPath = "LoadoutCard/Slots", ListPath = "Tiles/Viewport/Content", WaitingName = "Waiting";
    private const float CardHeight = 340, TileHeight = 178, SlotSize = 210;

    /// <summary>Fills the hub's inventory page: the card with the three loadout slots, then the list of tiles.</summary>
    public static void Build(ScreenContext context, Node page)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var card = FrameWidgets.Card(context, "LoadoutCard").StretchTop(CardHeight, 12, 36);
        card.Add(ui.Text("Title", "", 44, palette.playerSecondaryColor, bold: true).StretchTop(64, 30, 60).Keyed(LocalizationStrings.inventory_selected_powerup));
        var slots = new Node("Slots").StretchBottom(SlotSize + 20, 24, 60);
        slots.AddComponent(new HorizontalLayoutGroup { Spacing = 60, ChildAlignment = Alignment.MiddleCenter });
        for (var i = 0; i < PowerUpLoadout.Slots; i++) slots.Add(Slot(context, i));
        // Added after the loop, so the slot nodes already exist when the controller is created.
        slots.AddComponent<SelectedPowerupController>();
        card.Add(slots);
        page.Add(card);

        var hint = ui.Text("Hint", "", 38, Palette.G8, bold: true).StretchTop(60, CardHeight + 28, 60).Keyed(LocalizationStrings.inventory_select_powerup);
        page.Add(hint);

        var list = ui.ScrollView("Tiles", vertical: true).Stretch();
        // 340 + 100 puts the list's top edge at 440, just below the hint, which runs from 368 to
        // 428.
        var top = CardHeight + 100;
        // On a stretched node these are differences from the page: 36 less on each side, 452 less
        // in height. Together with the shift of -214 that leaves 440 free above and 12 below;
        // change one and the other must follow.
        list.SizeDelta = new Vector2(-72, -(top + 12));
        list.AnchoredPosition = new Vector2(0, -(top - 12) / 2);
        var content = list.RequireComponent<ScrollView>().Content!;
        content.AddComponent(new VerticalLayoutGroup { Spacing = 16, ControlChildWidth = true, ForceExpandWidth = true, ChildAlignment = Alignment.UpperCenter });
        // The content grows with its tiles, which gives the scroll view its range as tiles are
        // added later.
        content.AddComponent(new ContentSizeFitter { FitHeight = true });
        list.AddComponent<KeepFocusInView>();
        page.Add(list);
        // until the offered kinds have come, the list's place says so
        page.Add(HubPages.Waiting(context, Palette.B2).AnchorTop(top + 120));

        // Added once the nodes exist that OnCreate requires. Setting the factory afterwards is
        // early enough, because enabling the component only raises a flag and the tiles are made
        // from a later update.
        page.AddComponent<HUBInventoryFragment>().tileFactory = model => Tile(context, model);
    }

    private static Node Slot(ScreenContext context, int index)
    {
        var ui = context.Ui;
        var slot = ui.Image("Slot" + index, Shapes.Circle(256), Palette.B1).Sized(SlotSize, SlotSize);
        // Repeats the size for the row's layout group, which arranges children by their preferred
        // size.
        slot.AddComponent(new LayoutElement { PreferredWidth = SlotSize, PreferredHeight = SlotSize });
        slot.Add(ui.Image("Ring", Shapes.Ring(256, 10), Palette.B2.WithAlpha(0.6f)).Stretch());
        // Slots count from 0 but read from 1.
        slot.Add(ui.Text("Number", (index + 1).ToString(), 64, Palette.B4, bold: true).Stretch());
        var image = ui.Image(SelectedPowerupView.PowerupImageName, null, Color.White).Stretch(6);
        image.RequireComponent<Image>().PreserveAspect = true;
        image.AddComponent<GraphicLoader>();
        slot.Add(image);
        slot.AddComponent<SelectedPowerupView>();
        return slot;
    }

    /// <summary>A kind's tile: icon (coloured, or grey with a lock), name and text, and the switch.</summary>
    public static Node Tile(ScreenContext context, PowerupModel model)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var tile = new Node(model.PowerUpType + "Tile") { SizeDelta = new Vector2(0, TileHeight) };
        tile.AddComponent(new LayoutElement { PreferredHeight = TileHeight });
        // The 40-wide edges keep the corners unstretched when the tile takes the list's width. A
        // plain rounded shape stands in when the sprite cannot be loaded.
        var row = context.Session.Sprites.Load("CustomerSpecific/UI/row") is { } r ? Sprite.Of(r.Texture, Edges.All(40)) : Shapes.RoundedRect(40);
        tile.Add(ui.Image(PowerupTileView.BackgroundPath, row, Color.White, ImageType.Sliced).Stretch());
        var icon = SignInArt.Picture(context, PowerupConfig.IconFolder + model.EnabledImage);
        tile.Add(ui.Image(PowerupTileView.EnabledIconPath, icon, Color.White).AnchorLeft(24).Sized(136, 136));
        // Has the same place and size as the coloured icon, so swapping them moves nothing.
        // Without a grey picture the coloured one is used here too.
        var grey = ui.Image(PowerupTileView.DisabledIconPath, SignInArt.Picture(context, PowerupConfig.IconFolder + model.EnabledImage + "_disabled") ?? icon, Color.White)
            .AnchorLeft(24).Sized(136, 136);
        // The lock is a child of the grey icon, so it appears and disappears with it; without a
        // picture there is no lock.
        if (SignInArt.Picture(context, PowerupConfig.IconFolder + "power_ups_locked") is { } locked)
            grey.Add(ui.Image("Lock", locked, Color.White).Anchor(new Vector2(1, 0), 10, -10).Sized(64, 64));
        tile.Add(grey);

        var name = ui.Text(PowerupTileView.NamePath, "", 44, palette.playerSecondaryColor, Alignment.MiddleLeft, bold: true);
        Span(name, top: 22, height: 60);
        var description = ui.Text(PowerupTileView.DescriptionPath, "", 32, Palette.G8, Alignment.UpperLeft);
        Span(description, top: 84, height: 80);
        // The description may shrink from 32 to 24 to fit two lines, and ends in an ellipsis if it
        // is still too long.
        var label = description.RequireComponent<Label>();
        label.MaxLines = 2;
        label.Ellipsis = true;
        label.BestFit = true;
        label.MinFontSize = 24;
        label.MaxFontSize = 32;
        tile.Add(name, description, Switch(context));
        tile.AddComponent<PowerupTileView>().PowerUpType = model.PowerUpType;
        return tile;
    }

    // the text between the icon and the switch
    private static void Span(Node text, float top, float height)
    {
        // Anchored to both top corners, so the width follows the tile: 184 is kept free on the
        // left (icon to 160, then 24) and 210 on the right (switch 156, margin 32, then 22). A
        // 900-wide tile leaves 506 for text. The offset is negative because y points up.
        text.AnchorMin = new Vector2(0, 1);
        text.AnchorMax = new Vector2(1, 1);
        text.Pivot = new Vector2(0, 1);
        text.SizeDelta = new Vector2(-(184 + 210), height);
        text.AnchoredPosition = new Vector2(184, -top);
    }

    private static Node Switch(ScreenContext context)
    {
        var ui = context.Ui;
        var track = context.Session.Sprites.Load("CustomerSpecific/UI/toggle_track") is { } t ? Sprite.Of(t.Texture, Edges.All(32)) : Shapes.RoundedRect(40);
        var node = ui.Image(PowerupTileView.TogglePath, track, Palette.G5, ImageType.Sliced).AnchorRight(32).Sized(156, 84);
        var handle = ui.Image("Handle", SignInArt.Picture(context, "CustomerSpecific/UI/toggle_handle") ?? Shapes.Circle(128), Color.White).AnchorCenter().Sized(68, 68);
        node.Add(handle);
        // No transition of its own, so the button does not tint the track, whose on and off
        // colours belong to ToggleView.
        node.AddComponent(new Button { Transition = Transition.None });
        // The handle size repeats the 68 above, and the offset 8 is the gap above and below it in
        // the track, (84 - 68) / 2. Resizing the track or handle means changing these too.
        node.AddComponent(new ToggleView
        {
            toggleBgImage = node.RequireComponent<Image>(), toggle = node, handle = handle, handleSize = 68, handleOffset = 8,
            onColorBg = Palette.GR1, offColorBg = Palette.G5,
        });
        return node;
    }
}
