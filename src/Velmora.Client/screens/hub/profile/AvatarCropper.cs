using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// The square crop of a picked picture, on a see-through backdrop: the player moves and zooms the
/// picture under a fixed square (the round avatar is shown inside it) and confirms; cancelling
/// changes nothing.
/// </summary>
public sealed class AvatarCropper : Popup
{
    public const string NodeName = "AvatarCropper";
    public const string CropAreaName = "CropArea", ZoomSliderName = "ZoomSlider", UseButtonName = "UseButton", CancelButtonName = "CancelButton";
    private const float AreaSide = 760;

    public static AvatarCropper? instance => ClientSession.Current.avatarCropper;

    public CropArea cropArea = null!;
    public Slider zoomSlider = null!;

    /// <summary>The picture being cropped; null while the cropper is closed.</summary>
    public AvatarPicture? source { get; private set; }

    private ClientSession session = null!;
    private Image picture = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.avatarCropper = this;
        cropArea = panel.Require(CropAreaName).RequireComponent<CropArea>();
        picture = cropArea.Node.Require("Picture").RequireComponent<Image>();
        zoomSlider = panel.Require(ZoomSliderName).RequireComponent<Slider>();
        zoomSlider.ValueChanged += cropArea.SetZoom;
        cropArea.ZoomChanged += zoom => zoomSlider.SetValueWithoutNotify(zoom);
        cropArea.onSubmitConfirm = Confirm;
        panel.Require(UseButtonName).RequireComponent<Button>().Clicked += Confirm;
        panel.Require(CancelButtonName).RequireComponent<Button>().Clicked += Cancel;
    }

    protected override void OnDestroy()
    {
        if (session.avatarCropper == this) session.avatarCropper = null;
    }

    /// <summary>Opens with <paramref name="picture"/> centred, just covering the square.</summary>
    public void Show(AvatarPicture picture)
    {
        source = picture;
        this.picture.Sprite = Sprite.Of(Texture.FromStraightAlpha(picture.Width, picture.Height, picture.Rgba, picture.Name));
        base.Show();
        cropArea.Reset(picture.Width, picture.Height);
        zoomSlider.SetValueWithoutNotify(1);
        Stage.Input.Focus(cropArea.Node);
    }

    /// <summary>Takes the square shown and hands it to the profile, which shrinks and saves it.</summary>
    public void Confirm()
    {
        if (!IsShown || source is null) return;
        var (left, top, side) = cropArea.Crop();
        var cropped = source.CropSquare(left, top, side);
        Close();
        if (HUBProfilePopover.instance is { } profile) profile.AvatarTextureUploaded(cropped);
        else AvatarChange.Save(session, cropped);
    }

    public void Cancel()
    {
        if (IsShown) Close();
    }

    public override void OnBack() => Cancel();

    private void Close()
    {
        source = null;
        Hide();
    }

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // the backdrop stays see-through: the hub shows around the crop
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context, 0.5f));
        var panel = FrameWidgets.Panel(context, PanelName, 960, 1330);
        var title = ui.Text("TitleText", "", 60, palette.playerSecondaryColor, bold: true).Keyed(LocalizationStrings.avatar_crop_title);
        title.StretchTop(90, 60, 60);

        var area = ui.Image(CropAreaName, Shapes.RoundedRect(24), Palette.G4).AnchorTop(180).Sized(AreaSide, AreaSide);
        area.AddComponent<RectMask>();
        area.Add(ui.Image("Picture", null, Color.White).AnchorCenter().Sized(AreaSide, AreaSide));
        // the round avatar the square becomes, drawn on it
        var ring = ui.Image("Ring", Shapes.Ring(512, 8), Palette.G1.WithAlpha(0.9f)).Stretch();
        ring.RequireComponent<Image>().RaycastTarget = false;
        area.Add(ring);
        area.AddComponent(new CropArea { Transition = Transition.None });

        var zoom = ui.Slider(ZoomSliderName, 1, CropArea.MaxZoom, 1).AnchorTop(990).Sized(560, 64);
        // a minus and a plus at the slider's ends say which way zooms in
        var less = ui.Image("ZoomOut", Shapes.RoundedRect(5), Palette.G7).AnchorTop(1017, -340).Sized(40, 10);
        var more = ui.Image("ZoomIn", Shapes.RoundedRect(5), Palette.G7).AnchorTop(1017, 340).Sized(40, 10);
        more.Add(ui.Image("Bar", Shapes.RoundedRect(5), Palette.G7).AnchorCenter().Sized(10, 40));
        var cancel = FrameWidgets.Button(context, CancelButtonName, context.Art.NeutralButton, palette.foregroundTextColor, 380)
            .Anchor(new Vector2(0.5f, 0), -205, 80);
        cancel.Require("Text").Keyed(LocalizationStrings.cancel);
        var use = FrameWidgets.Button(context, UseButtonName, context.Art.PrimaryButton, Palette.G1, 380)
            .Anchor(new Vector2(0.5f, 0), 205, 80);
        use.Require("Text").Keyed(LocalizationStrings.avatar_crop_use);
        panel.Add(title, area, less, more, zoom, cancel, use);
        root.Add(panel);
        ui.FocusScope(root);
        root.AddComponent<AvatarCropper>();
        return root.Inactive();
    }
}
