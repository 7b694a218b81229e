using Velmora.Engine.Layout;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// One of a page's three layouts (text answers; a picture with text answers; picture answers): the
/// block with the question's texts and picture, and the grid of answer buttons in the answer panel.
/// </summary>
public sealed class QuestionAnswerArea : Component
{
    /// <summary>The block with the question's texts ("Question", "TopicName") and picture.</summary>
    public Node question { get; init; } = null!;

    /// <summary>The grid of answer buttons, in the page's answer panel.</summary>
    public Node answersArea { get; init; } = null!;

    /// <summary>An optional block shown with the area.</summary>
    public Node? nextQuestion { get; init; }

    /// <summary>The height of the answer panel while this area is shown.</summary>
    public float answerPanelHeight { get; init; }

    /// <summary>The answer buttons under the grid, in layout order.</summary>
    public List<AnswerButton> Buttons() =>
        answersArea.Children.Select(c => c.GetComponent<AnswerButton>()).OfType<AnswerButton>().ToList();

    /// <summary>The grid that puts buttons back in place; animations may move them while it is off.</summary>
    public LayoutGroup? Grid => answersArea.GetComponent<LayoutGroup>();

    public void SwitchAreaState(bool visible)
    {
        question.SetActive(visible);
        answersArea.SetActive(visible);
        nextQuestion?.SetActive(visible);
    }
}
