using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Settings;
using Velmora.Client.Tutorial;
using Velmora.Engine.Drawing;
using Velmora.Engine.Typography;

namespace Velmora.Client.Tests.Settings;

/// <summary>Larger text on the screens with the game's longest German texts: every text grows where it has room and still fits.</summary>
public sealed class LargerTextTests
{
    public static TheoryData<string> Screens => ["hub", "profile", "settings", "tutorial"];

    private static void Open(SettingsWorld world, string screen)
    {
        world.ShowHub();
        switch (screen)
        {
            case "profile":
                HUBProfilePopover.instance!.Show();
                break;
            case "settings":
                world.OpenSettings();
                break;
            case "tutorial":
                TutorialScreen.instance!.ShowTutorial();
                break;
        }
        world.Game.Advance(1);
    }

    // Whole: the rectangle holds the lines and no word is cut off.
    private static bool Fits(Label label, TextLayout layout)
    {
        var size = label.Node.Size;
        static string Letters(string s) => new(s.Where(c => !char.IsWhiteSpace(c) && c != '-' && c != TextLayout.SoftHyphen).ToArray());
        return layout.Width <= size.X + 0.5f && layout.Height <= size.Y + 0.5f
            && Letters(string.Concat(layout.ShownLines)) == Letters(layout.Text);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_German_text_that_fits_at_its_own_size_still_fits_when_larger_and_most_grow(string screen)
    {
        using var world = new SettingsWorld(language: "de");
        Open(world, screen);
        var labels = world.Game.Stage.Root.GetComponentsInChildren<Label>()
            .Where(l => l.Text.Length > 0 && l.Node.Size.X > 0 && l.Node.Size.Y > 0).ToList();
        var before = labels.ToDictionary(l => l, l => (Fits: Fits(l, l.Layout()), l.Layout().Size));
        Assert.True(labels.Count >= 5, $"{labels.Count} texts on the {screen}");

        world.Session.Settings.LargerText = true;
        world.Game.Advance(0.1);

        var broken = labels.Where(l => before[l].Fits && !Fits(l, l.Layout())).Select(l => l.Node.Path + " \"" + l.Text + "\"").ToList();
        Assert.True(broken.Count == 0, "no longer fit: " + string.Join("; ", broken));
        var grown = labels.Count(l => l.Layout().Size > before[l].Size);
        Assert.True(grown * 2 >= labels.Count(l => before[l].Fits), $"only {grown} of {labels.Count} texts grew on the {screen}");
        Assert.Contains(labels, l => l.Layout().Size >= before[l].Size * PlayerSettings.LargerTextFactor - 1);
    }
}
