using Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;
using Question = Velmora.Client.Battle.Question;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The "Report" link of the round recap (the question of the page shown) and of the round review (every question of
/// the round, the player picks one): it opens <see cref="QuestionReportPopup"/>.
/// </summary>
public sealed class QuestionReportLink : Component
{
    public const string NodeName = "ReportButton";

    /// <summary>Only the recap page's own question, rather than the whole round.</summary>
    public bool pageQuestionOnly;

    protected override void OnCreate() => Node.RequireComponent<Button>().Clicked += Open;

    public void Open()
    {
        var round = BattleModel.GetCurrentRound()?.questionList?.questions ?? [];
        if (pageQuestionOnly)
        {
            if (Node.GetComponentInParent<RecapScreen>()?.question is { } shown) QuestionReportPopup.instance?.Show([shown]);
            return;
        }
        QuestionReportPopup.instance?.Show(round);
    }

    /// <summary>The link, for the recap page (<paramref name="pageQuestionOnly"/>) or the round review.</summary>
    public static Node Build(ScreenContext context, bool pageQuestionOnly)
    {
        // the recap page is light, the round review stands on the topic's dark background
        var colour = pageQuestionOnly ? context.Art.Palette.playerSecondaryColor : Velmora.Engine.Mathematics.Color.White;
        var link = LinkButton.Build(context, NodeName, LocalizationStrings.question_report_button, 40, colour, 240, 96);
        link.AddComponent(new QuestionReportLink { pageQuestionOnly = pageQuestionOnly });
        return link;
    }
}
