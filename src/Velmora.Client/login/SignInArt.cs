using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.SignIn;

/// <summary>
/// The packaged pictures the sign-in screens and the hub share: the full-screen backgrounds, the
/// game's emblem (a crown over the two players' gems in a halo of slowly turning light) and the
/// spinner. A picture that is not packaged falls back to a drawn shape in the palette's colours.
/// </summary>
internal static class SignInArt
{
    public const string SplashBackground = "CustomerSpecific/Backgrounds/splash";
    public const string HubBackground = "CustomerSpecific/Backgrounds/main_menu";
    public const string PlayerAvatar = "CustomerSpecific/Common/common_user_avatar";

    public static Sprite? Picture(ScreenContext context, string path) => context.Session.Sprites.Load(path);

    /// <summary>A full-screen background picture, else a gradient between two palette colours.</summary>
    public static Node Background(ScreenContext context, string path, Color top, Color bottom)
    {
        var picture = Picture(context, path);
        var fallback = Shapes.VerticalGradient(top, bottom);
        return context.Ui.Image("Background", picture ?? fallback, Color.White, ImageType.Simple).Stretch();
    }

    /// <summary>The emblem, <paramref name="size"/> units wide and high, centred on its node.</summary>
    public static Node Emblem(ScreenContext context, float size)
    {
        var ui = context.Ui;
        var emblem = new Node("Emblem") { SizeDelta = new Vector2(size, size) };
        var glow = Picture(context, "CustomerSpecific/Effects/glow");
        if (glow is not null) emblem.Add(ui.Image("Glow", glow, Color.White.WithAlpha(0.45f)).AnchorCenter().Sized(size * 1.25f, size * 1.25f));
        var rays = Picture(context, "CustomerSpecific/Effects/light_rays");
        if (rays is not null)
        {
            var turning = ui.Image("Rays", rays, Color.White.WithAlpha(0.22f)).AnchorCenter().Sized(size * 1.15f, size * 1.15f);
            turning.Pivot = new Vector2(0.5f);
            turning.AddComponent(new SpinnerRotation { DegreesPerSecond = 8 });
            emblem.Add(turning);
        }
        var gem = size * 0.36f;
        emblem.Add(Gem(context, "PlayerGem", "CustomerSpecific/PowerUps/power_ups_gem_player", context.Art.Palette.playerColor, gem, -gem * 0.42f, 14));
        emblem.Add(Gem(context, "OpponentGem", "CustomerSpecific/PowerUps/power_ups_gem_opponent", context.Art.Palette.opponentColor, gem, gem * 0.42f, -14));
        var crown = Picture(context, "CustomerSpecific/UI/crown");
        if (crown is not null) emblem.Add(ui.Image("Crown", crown).AnchorCenter(0, gem * 0.78f).Sized(size * 0.42f, size * 0.315f));
        return emblem;
    }

    /// <summary>The turning spinner in <paramref name="colour"/>; the picture turns inside its node, so the node may be placed freely.</summary>
    public static Node Spinner(ScreenContext context, string name, float size, Color colour)
    {
        var art = context.Art.Spinner ?? Shapes.Ring(128, 18);
        var spinner = new Node(name) { SizeDelta = new Vector2(size, size) };
        var turning = context.Ui.Image("Turning", art, colour).Stretch();
        turning.AddComponent<SpinnerRotation>();
        return spinner.Add(turning);
    }

    /// <summary>The main action button: the packaged picture in its three states, else a rounded button in the accent colour.</summary>
    public static Node PrimaryButton(ScreenContext context, string name, Vector2 size)
    {
        var art = context.Art.PrimaryButton;
        var button = art.Up is not null && art.Down is not null
            ? context.Ui.SpriteButton(name, art.Up, art.Down, art.Disabled, text: "", size: size)
            : context.Ui.Button(name, "", size: size);
        var label = button.Require("Text").RequireComponent<Label>();
        label.FontSize = 52;
        // the picture's lower edge is its shadow: the label sits on the face above it
        button.Require("Text").SizeDelta = new Vector2(-48, -36);
        button.Require("Text").AnchoredPosition = new Vector2(0, 6);
        return button;
    }

    private static Node Gem(ScreenContext context, string name, string path, Color colour, float size, float x, float degrees)
    {
        var picture = Picture(context, path);
        var gem = picture is not null
            ? context.Ui.Image(name, picture)
            : context.Ui.Image(name, Shapes.Circle(128), colour);
        gem.AnchorCenter(x, -size * 0.12f).Sized(size, size);
        gem.Pivot = new Vector2(0.5f);
        gem.Rotation = degrees;
        return gem;
    }
}
