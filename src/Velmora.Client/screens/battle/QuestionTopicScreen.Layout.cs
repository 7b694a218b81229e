using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

public sealed partial class QuestionTopicScreen
{
    public const string NodeName = "QuestionTopicScreen";

    /// <summary>The pages the sequencer takes turns with; two alternate.</summary>
    public static readonly IReadOnlyList<string> PageNames = ["QuestionScreen0", "QuestionScreen1"];

    /// <summary>The question sequencer with its pages, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var screen = ui.Screen(NodeName);
        foreach (var name in PageNames) screen.Add(QuestionScreen.Build(context, name));
        ui.FocusScope(screen);
        return screen.With<QuestionTopicScreen>().Inactive();
    }
}
