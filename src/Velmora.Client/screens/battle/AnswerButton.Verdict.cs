namespace Velmora.Client.Screens.Battle;

public sealed partial class AnswerButton
{
    public const string WrongMarkName = "WrongMark";
    public const string WrongMarkPath = "Morpher/" + WrongMarkName;

    /// <summary>Shows or hides the cross beside a wrong pick: the verdict has a shape, not only a colour.</summary>
    public void ShowWrongMark(bool shown) => Node.Find(WrongMarkPath)?.SetActive(shown);
}
