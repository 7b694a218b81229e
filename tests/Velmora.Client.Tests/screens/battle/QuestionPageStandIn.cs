using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;

namespace Velmora.Client.Tests.BattleScreens;

/// <summary>
/// What the panels see of a question page: it can be blocked, it records when its clock was stopped,
/// its answer buttons switched and which power-up it was told to apply.
/// </summary>
internal sealed class QuestionPageStandIn : Component, IQuestionPage
{
    public const string NodeName = "QuestionScreen";

    public bool blocked { get; set; }
    public int ClockStops { get; private set; }
    public bool AnswersInteractable { get; private set; } = true;
    public List<(PowerUpType Type, bool Used)> Applied { get; } = [];

    public void StopTime() => ClockStops++;
    public void SetAnswerButtonsInteractable(bool interactable) => AnswersInteractable = interactable;
    public void PowerUpUsed(PowerUpType type, bool usedPowerup) => Applied.Add((type, usedPowerup));

    protected override void OnCreate() => ClientSession.Current.CurrentQuestionPage = this;

    /// <summary>A page with the power-up row at its bottom.</summary>
    public static Node Layout(ScreenContext context) =>
        context.Ui.FocusScope(context.Ui.Screen(NodeName, PowerUpController.Layout(context))).With<QuestionPageStandIn>();
}
