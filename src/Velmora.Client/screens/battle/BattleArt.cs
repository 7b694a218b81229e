using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The packaged pictures of the battle screens, with the nine-slice borders their artists gave
/// them. A picture that is not packaged (tests) is null, and the screens draw a shape of the same
/// size in the palette's colours instead, so the layout is the same with or without art.
/// </summary>
internal static class BattleArt
{
    public const string Backgrounds = "CustomerSpecific/Backgrounds/";
    public const string UiFolder = "CustomerSpecific/UI/";
    public const string Effects = "CustomerSpecific/Effects/";
    public const string Common = "CustomerSpecific/Common/";
    public const string QuestionScreenFolder = "CustomerSpecific/D4questionScreen/";
    public const string PowerUps = "CustomerSpecific/PowerUps/";

    public const string QuestionBackground = Backgrounds + "question";
    public const string RoundTopicBackground = Backgrounds + "round_topic";

    // left, bottom, right, top in pixels of the pictures
    public static readonly Edges ButtonBorder = new(Left: 56, Bottom: 56, Right: 56, Top: 44);
    public static readonly Edges PanelBorder = Edges.All(64);
    public static readonly Edges BarBorder = Edges.All(24);

    /// <summary>A packaged picture by path, whole (no slicing), or null.</summary>
    public static Sprite? Picture(string path) => ClientSession.Current.Sprites.Load(path);

    /// <summary>A packaged picture with nine-slice borders, or null.</summary>
    public static Sprite? Sliced(string path, Edges border) =>
        Picture(path) is { } whole ? new Sprite(whole.Texture, border: border, name: whole.Name) : null;

    /// <summary>An answer-style button picture in one of its states ("button_answer", "_up").</summary>
    public static Sprite? Button(string name, string state) => Sliced(UiFolder + name + state, ButtonBorder);

    /// <summary>A full-screen background (none named: its picture comes later), else a gradient between two palette colours.</summary>
    public static Node Background(UiBuilder ui, string name, string path, Color top, Color bottom)
    {
        var picture = path.Length > 0 ? Picture(path) : null;
        var node = ui.Image(name, picture ?? Shapes.VerticalGradient(top, bottom), Color.White, ImageType.Simple).Stretch();
        node.RequireComponent<Image>().RaycastTarget = false;
        return node;
    }

    /// <summary>An image that never catches taps (decoration over buttons).</summary>
    public static Node Decoration(UiBuilder ui, string name, Sprite? sprite, Color color, ImageType? type = null)
    {
        var node = ui.Image(name, sprite, color, type);
        node.RequireComponent<Image>().RaycastTarget = false;
        return node;
    }
}
