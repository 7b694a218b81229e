using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.SignIn;

public sealed partial class RegistrationActivity
{
    public const string NodeName = "RegistrationActivity";
    public const string CardName = "Card";
    public const string FirstFieldName = CardName + "/firstField";
    public const string SecondFieldName = CardName + "/secondField";
    public const string LoginButtonName = CardName + "/loginButton";
    public const string OidcLoginButtonName = CardName + "/oidcLoginButton";
    public const string ConnectingName = CardName + "/activityIndicatorConnecting";

    private const float RowWidth = 780;

    /// <summary>
    /// The sign-in page, built switched off: the splash's art with the emblem above a white card
    /// holding the fields, the two sign-in buttons and the connecting indicator (what the build
    /// does not use is switched off when the page is created, and the card shrinks to the rest).
    /// </summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var page = ui.Screen(NodeName,
            SignInArt.Background(context, SignInArt.SplashBackground, Palette.B3, context.Art.Palette.playerSecondaryColor),
            SignInArt.Emblem(context, 700).AnchorTop(170));
        page.Add(Card(context).AnchorTop(930));
        ui.FocusScope(page);
        return page.With<RegistrationActivity>().Inactive();
    }

    private static Node Card(ScreenContext context)
    {
        var ui = context.Ui;
        var card = FrameWidgets.Card(context, CardName);
        card.SizeDelta = new Vector2(RowWidth + 2 * 80, 400);
        card.AddComponent(new VerticalLayoutGroup
        {
            Padding = new Edges(Left: 80, Bottom: 84, Right: 80, Top: 84), Spacing = 40,
            ChildAlignment = Alignment.UpperCenter, ControlChildWidth = true, ForceExpandWidth = true,
        });
        card.AddComponent(new ContentSizeFitter { FitHeight = true });
        card.Add(
            Field(context, "firstField", InputContentType.Standard),
            Field(context, "secondField", InputContentType.Password),
            SignInArt.PrimaryButton(context, "loginButton", new Vector2(RowWidth, 164)).Keyed(LocalizationStrings.button_ok, "Text"),
            SignInArt.PrimaryButton(context, "oidcLoginButton", new Vector2(RowWidth, 164)).Keyed(LocalizationStrings.button_ok, "Text"),
            Connecting(context));
        return card;
    }

    // A roomy field on the white card: a pale fill with a thin outline in the palette's light blue,
    // text large enough to read at arm's length.
    private static Node Field(ScreenContext context, string name, InputContentType type)
    {
        var ui = context.Ui;
        var field = ui.InputField(name, "", type, characterLimit: 32);
        field.SizeDelta = new Vector2(RowWidth, 148);
        var image = field.RequireComponent<Image>();
        image.Sprite = Shapes.RoundedRect(40);
        image.Color = context.Art.Palette.answerPanelBackgroundColor;
        var outline = ui.Image("Outline", Shapes.RoundedOutline(40, 4), Palette.B1).Stretch();
        outline.RequireComponent<Image>().RaycastTarget = false;
        field.Add(outline);
        outline.SetAsFirstSibling();
        field.AddComponent(new FieldFocusOutline { outline = outline.RequireComponent<Image>(), rest = Palette.B1, focused = Palette.B2 });
        foreach (var label in new[] { "Text", "Placeholder" })
        {
            var text = field.Require(label);
            text.RequireComponent<Label>().FontSize = 48;
            text.Stretch(44);
        }
        field.Require("Text").RequireComponent<Label>().Color = context.Art.Theme.Text;
        field.RequireComponent<InputField>().CaretColor = context.Art.Theme.Accent;
        field.RequireComponent<InputField>().CaretWidth = 4;
        return field;
    }

    private static Node Connecting(ScreenContext context)
    {
        var ui = context.Ui;
        // spinner and text centred together, whatever the text's length in this language
        var row = new Node("activityIndicatorConnecting") { SizeDelta = new Vector2(RowWidth, 164) };
        // as tall as the button it stands in for, so the card keeps its size when they swap
        row.AddComponent(new LayoutElement { PreferredHeight = 164 });
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 32, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = true });
        var spinner = SignInArt.Spinner(context, "Spinner", 76, context.Art.Theme.Accent);
        var label = ui.Text("Text", "", 44, Palette.G7, Alignment.MiddleLeft)
            .Keyed(LocalizationStrings.login_connecting_text);
        label.SizeDelta = new Vector2(0, 100);
        label.RequireComponent<Label>().Wrap = false;
        row.Add(spinner, label);
        return row;
    }
}
