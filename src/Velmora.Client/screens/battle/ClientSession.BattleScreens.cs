using Velmora.Client.Screens.Battle;

namespace Velmora.Client;

// The battle screens of one client: the round's topic, the question sequencer and its pages.
public sealed partial class ClientSession
{
    // RoundTopicScreen.instance
    internal RoundTopicScreen? roundTopicScreen;

    // QuestionTopicScreen.instance
    internal QuestionTopicScreen? questionTopicScreen;

    // QuestionScreen.instance: the page that loaded a question last
    internal QuestionScreen? questionScreen;

    /// <summary>
    /// Where the question screens hand the player over at the end of a round, and what they ask of
    /// the score bar; the screens that come with later battle work fill it.
    /// </summary>
    public BattleScreenHooks BattleHooks { get; } = new();
}
