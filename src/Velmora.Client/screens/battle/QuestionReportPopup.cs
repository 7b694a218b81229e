/*
 * Runs the question report form from opening to the service's answer. Layout builds the inactive
 * node tree, and OnCreate finds its parts by name and wires the buttons to ShowQuestion, Choose,
 * Send and Hide. Show takes the list of questions and resets the form before opening it. The
 * public fields hold what the form stands on: ShowQuestion moves index and drops the chosen
 * reason, Choose sets reason, and Send reads them both to build the request. The outcome is
 * written to the status line and the popup stays open.
 */
using System.Numerics;
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using Velmora.Protocol.Questions;
using Question = Velmora.Client.Battle.Question;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// Reporting a question of the round: which question (a round's review offers each of them), what is wrong with it,
/// an optional note. The service keeps one report per player and question and says so when there is one already.
/// </summary>
public sealed class QuestionReportPopup : Popup
{
    public const string NodeName = "QuestionReportPopup";
    public const string QuestionTextName = "QuestionText", PreviousName = "Previous", NextName = "Next";
    public const string NoteFieldName = "NoteField", StatusName = "Status", SendButtonName = "SendButton", CancelButtonName = "CancelButton";
    /// <summary>
    /// Applied twice: as the input field's character limit and again when Send cuts the note.
    /// </summary>
    public const int MaxNoteLength = 500;

    /// <summary>The reasons in the order they are offered, with their buttons' names and texts.</summary>
    public static readonly IReadOnlyList<(string Reason, string Name, LocalizationStrings Text)> Reasons =
    [
        (ReportReasons.WrongAnswer, "Reason_wrongAnswer", LocalizationStrings.question_report_reason_wrong_answer),
        (ReportReasons.Unclear, "Reason_unclear", LocalizationStrings.question_report_reason_unclear),
        (ReportReasons.Outdated, "Reason_outdated", LocalizationStrings.question_report_reason_outdated),
        (ReportReasons.Offensive, "Reason_offensive", LocalizationStrings.question_report_reason_offensive),
        (ReportReasons.Translation, "Reason_translation", LocalizationStrings.question_report_reason_translation),
    ];

    public static QuestionReportPopup? instance => ClientSession.Current.questionReportPopup;

    /// <summary>
    /// The caller's list, set by Show and never empty after that, which ShowQuestion relies on.
    /// </summary>
    public IReadOnlyList<Question> questions = [];
    /// <summary>
    /// Position in questions, kept by ShowQuestion within 0 and Count - 1.
    /// </summary>
    public int index;
    /// <summary>
    /// The chosen value from Reasons, sent to the service as it is; null means nothing is chosen
    /// and Send refuses.
    /// </summary>
    public string? reason;
    /// <summary>
    /// True from the moment Send issues a request until either outcome arrives or Show resets the
    /// form; while it is set, Send does nothing.
    /// </summary>
    public bool sending;
    public Label questionText = null!, statusText = null!;
    public InputField noteField = null!;

    /// <summary>
    /// The mark of each reason button by reason value, filled in OnCreate and recoloured by Choose.
    /// </summary>
    private readonly Dictionary<string, Image> reasonMarks = [];
    private Node previous = null!, next = null!;

    protected override void OnCreate()
    {
        // The base set-up runs first because the lookups below go through the inherited panel.
        base.OnCreate();
        ClientSession.Current.questionReportPopup = this;
        questionText = panel.Require(QuestionTextName).RequireComponent<Label>();
        statusText = panel.Require(StatusName).RequireComponent<Label>();
        noteField = panel.Require(NoteFieldName).RequireComponent<InputField>();
        previous = panel.Require(PreviousName);
        next = panel.Require(NextName);
        // The handlers read index when clicked, not when wired, so one handler serves the whole
        // list.
        previous.RequireComponent<Button>().Clicked += () => ShowQuestion(index - 1);
        next.RequireComponent<Button>().Clicked += () => ShowQuestion(index + 1);
        // Each pass has its own value, so each button's handler keeps the reason it was wired
        // with.
        foreach (var (value, name, _) in Reasons)
        {
            var button = panel.Require(name);
            reasonMarks[value] = button.Require("Mark").RequireComponent<Image>();
            button.RequireComponent<Button>().Clicked += () => Choose(value);
        }
        panel.Require(SendButtonName).RequireComponent<Button>().Clicked += Send;
        panel.Require(CancelButtonName).RequireComponent<Button>().Clicked += Hide;
    }

    protected override void OnDestroy()
    {
        // Leaves the session's reference alone when another popup has registered since.
        if (ClientSession.Active is { } session && session.questionReportPopup == this) session.questionReportPopup = null;
    }

    /// <summary>Opens on question <paramref name="at"/> of <paramref name="round"/>, nothing chosen yet.</summary>
    public void Show(IReadOnlyList<Question> round, int at = 0)
    {
        // With no questions there is nothing to report, and the clamp in ShowQuestion would throw
        // on an upper bound of -1. The popup then stays as it was.
        if (round.Count == 0) return;
        questions = round;
        noteField.Text = "";
        statusText.Text = "";
        sending = false;
        // Fills in the question before the popup opens; it needs questions to be set already.
        ShowQuestion(at);
        base.Show();
    }

    public void ShowQuestion(int at)
    {
        // Out-of-range positions stop at the ends: with three questions, asking for 3 gives 2 and
        // asking for -1 gives 0.
        index = Math.Clamp(at, 0, questions.Count - 1);
        questionText.Text = questions[index].description ?? "";
        // An arrow shows only when there is a question on its side: of three questions the first
        // has just Next and the middle one has both, while a single question has neither.
        previous.SetActive(index > 0);
        next.SetActive(index < questions.Count - 1);
        // A reason belongs to one question, so it is dropped on each move and must be chosen
        // again. The note is left as typed; only Show empties it.
        Choose(null);
        statusText.Text = "";
    }

    /// <summary>
    /// Repaints every mark on each call, which keeps at most one filled. Null equals no key, so it
    /// greys them all.
    /// </summary>
    public void Choose(string? chosen)
    {
        reason = chosen;
        var palette = ClientSession.Current.Palette;
        foreach (var (value, mark) in reasonMarks) mark.Color = value == chosen ? palette.playerColor : Palette.G3;
    }

    /// <summary>Sends the report of the question shown; the answer shows in the status line.</summary>
    public void Send()
    {
        // Ignores a second press while a request is under way, and calls made while the popup is
        // closed.
        if (sending || !IsShown) return;
        // A reason is required. This returns before sending is set, so the player can choose one
        // and press again.
        if (reason is null)
        {
            statusText.Text = LocalizationStrings.question_report_choose_reason.Value();
            return;
        }
        // Set before the request goes out, so that an answer arriving at once is not overwritten
        // by this line.
        sending = true;
        statusText.Text = "";
        var note = noteField.Text.Trim();
        // A note of only spaces is empty after trimming and goes as null. The Math.Min keeps the
        // cut within the text: 12 characters stay 12, 520 become the first 500, while a plain cut
        // at 500 would throw on the short one.
        var request = new ReportQuestionRequest
        {
            QuestionId = questions[index].id, Reason = reason, Note = note.Length == 0 ? null : note[..Math.Min(note.Length, MaxNoteLength)],
            Language = GameController.instance.language,
        };
        // Both outcomes clear sending, so another report can follow without reopening the popup.
        ServerManager.Adapter.connection.Send(request).Done(_ =>
        {
            sending = false;
            statusText.Text = LocalizationStrings.question_report_thanks.Value();
        }, e =>
        {
            sending = false;
            // Only a backend error with DUPLICATE under questionId counts as already reported; any
            // other failure gets the general message.
            var already = e is BackendRequestException { Errors: var errors } && errors.GetValueOrDefault("questionId") == "DUPLICATE";
            statusText.Text = (already ? LocalizationStrings.question_report_already : LocalizationStrings.question_report_failed).Value();
        });
    }

    /// <summary>
    /// The child names must match those OnCreate requires. The component is added once the panel
    /// and its children are in the tree.
    /// </summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context));
        var panel = FrameWidgets.Panel(context, PanelName, 960, 1560);
        var title = ui.Text("Title", "", 56, palette.playerSecondaryColor, bold: true).AnchorTop(60).Sized(840, 80)
            .Keyed(LocalizationStrings.question_report_title);
        // At 700 wide in a 960 panel the text leaves 130 on each side, just the 40 inset plus the
        // 90 width of an arrow.
        var question = ui.Text(QuestionTextName, "", 40, palette.foregroundTextColor).AnchorTop(160).Sized(700, 200);
        question.RequireComponent<Label>().BestFit = true;
        question.RequireComponent<Label>().MaxFontSize = 40;
        var previous = Arrow(context, PreviousName, "<").Anchor(new Vector2(0, 1), 40, -215);
        var next = Arrow(context, NextName, ">").Anchor(new Vector2(1, 1), -40, -215);
        panel.Add(title, question, previous, next);
        // Rows step by 130 for buttons 110 high, leaving gaps of 20. The five reasons fall at 400,
        // 530, 660, 790 and 920; a sixth at 1050 would run into the note field at 1060.
        for (var i = 0; i < Reasons.Count; i++)
            panel.Add(ReasonButton(context, Reasons[i].Name, Reasons[i].Text).AnchorTop(400 + i * 130));
        var note = ui.InputField(NoteFieldName, "", characterLimit: MaxNoteLength).AnchorTop(1060).Sized(840, 120);
        note.Require("Placeholder").Keyed(LocalizationStrings.question_report_note);
        var status = ui.Text(StatusName, "", 36, palette.playerSecondaryColor).AnchorTop(1200).Sized(840, 110);
        // Send and Cancel are 380 wide with centres 410 apart, which leaves 30 between them.
        var send = FrameWidgets.Button(context, SendButtonName, context.Art.PrimaryButton, Palette.G1, 380).Anchor(new Vector2(0.5f, 0), 205, 70)
            .Keyed(LocalizationStrings.question_report_send, "Text");
        var cancel = FrameWidgets.Button(context, CancelButtonName, context.Art.NeutralButton, palette.foregroundTextColor, 380)
            .Anchor(new Vector2(0.5f, 0), -205, 70).Keyed(LocalizationStrings.cancel, "Text");
        panel.Add(note, status, cancel, send);
        root.Add(panel);
        root.AddComponent<QuestionReportPopup>();
        ui.FocusScope(root);
        return root.Inactive();
    }

    // a reason: a round mark that fills with the player's colour when chosen, and its text
    private static Node ReasonButton(ScreenContext context, string name, LocalizationStrings text)
    {
        // OnCreate looks up "Mark" under the button by that name. It starts in G3, the colour
        // Choose gives to a reason not chosen.
        var ui = context.Ui;
        var node = ui.Image(name, Shapes.RoundedRect(24), Palette.G1).Sized(840, 110);
        node.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        node.Add(ui.Image("Mark", Shapes.Circle(64), Palette.G3).AnchorLeft(30).Sized(56, 56));
        node.Add(ui.Text("Text", "", 40, context.Art.Palette.foregroundTextColor, Alignment.MiddleLeft).AnchorLeft(110).Sized(700, 100).Keyed(text));
        return node;
    }

    /// <summary>
    /// Gives the arrow its size and look only; the caller anchors it and OnCreate attaches the
    /// click.
    /// </summary>
    private static Node Arrow(ScreenContext context, string name, string glyph)
    {
        var node = context.Ui.Image(name, Shapes.Circle(64), Palette.G3).Sized(90, 90);
        node.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        node.Add(context.Ui.Text("Text", glyph, 48, context.Art.Palette.playerSecondaryColor, bold: true).Stretch());
        return node;
    }
}
