using Velmora.Engine.Input;

namespace Velmora.Client.Screens.Battle;

// Keyboard play: 1–4 or A–D answer with the first to fourth button, as a tap on it would.
public sealed partial class QuestionScreen
{
    /// <summary>The answer slot a key chooses, or −1.</summary>
    public static int AnswerIndexOf(Key key) => key switch
    {
        Key.D1 or Key.A => 0,
        Key.D2 or Key.B => 1,
        Key.D3 or Key.C => 2,
        Key.D4 or Key.D => 3,
        _ => -1,
    };

    private void OnKeyPressed(KeyEvent e)
    {
        if (e.Control || e.Modifiers.HasFlag(KeyModifiers.Alt)) return;
        var index = AnswerIndexOf(e.Key);
        if (index < 0 || index >= answerBtns.Count) return;
        e.Used = true;
        var button = answerBtns[index];
        // the key goes where a tap could go: not to a button flown away or not yet active
        if (button.button.IsInteractable() && !IsSliding) button.button.Click();
    }
}
