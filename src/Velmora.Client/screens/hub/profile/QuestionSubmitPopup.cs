/*
 * Lets the player suggest a quiz question and shows how the service answered. Layout builds the
 * form inactive and attaches the component, whose OnCreate finds the controls by name and
 * registers the popup in the session, where the link from OpenLink looks it up. Show empties the
 * form and takes a fresh list of enabled topics, and ShowTopic steps through it. Send checks the
 * texts, sends them with the chosen topic, and writes thanks or the message picked by Refusal into
 * the status line.
 */
using System.Numerics;
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using Velmora.Protocol.Questions;

namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// Suggesting a question from the profile: its topic, the question, the right answer, three wrong ones and why the
/// right one is right, in the player's language. The service holds it to the rules of the bank at once; a refusal
/// says which rule, over the field it is about.
/// </summary>
public sealed class QuestionSubmitPopup : Popup
{
    public const string NodeName = "QuestionSubmitPopup";
    public const string TopicButtonName = "TopicButton", TextFieldName = "TextField", RightFieldName = "RightField", FeedbackFieldName = "FeedbackField";
    public const string StatusName = "Status", SendButtonName = "SendButton", CancelButtonName = "CancelButton", OpenLinkName = "SuggestQuestionButton";
    /// <summary>
    /// Layout makes one field for each name and OnCreate collects them in the same order, which is
    /// also the order of the wrong answers in the request. Another name would add an answer and
    /// push the lower fields down by 125.
    /// </summary>
    public static readonly string[] WrongFieldNames = ["WrongField1", "WrongField2", "WrongField3"];

    // the longest texts the bank takes: the service says so when one is longer, but a field need not take more
    private const int MaxQuestionLength = 140, MaxAnswerLength = 40, MaxFeedbackLength = 220;

    public static QuestionSubmitPopup? instance => ClientSession.Current.questionSubmitPopup;

    /// <summary>
    /// Ids of the enabled topics, taken at each Show; topicIndex points into this list. While it is
    /// empty, ShowTopic and Send do nothing.
    /// </summary>
    public IReadOnlyList<string> topics = [];
    public int topicIndex;
    /// <summary>
    /// True from sending until the answer arrives; Send returns at once meanwhile, so a second tap
    /// does not submit the question twice.
    /// </summary>
    public bool sending;
    public Label topicText = null!, statusText = null!;
    public InputField textField = null!, rightField = null!, feedbackField = null!;
    public InputField[] wrongFields = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        ClientSession.Current.questionSubmitPopup = this;
        topicText = panel.Require(TopicButtonName + "/Text").RequireComponent<Label>();
        statusText = panel.Require(StatusName).RequireComponent<Label>();
        textField = panel.Require(TextFieldName).RequireComponent<InputField>();
        rightField = panel.Require(RightFieldName).RequireComponent<InputField>();
        feedbackField = panel.Require(FeedbackFieldName).RequireComponent<InputField>();
        wrongFields = WrongFieldNames.Select(n => panel.Require(n).RequireComponent<InputField>()).ToArray();
        // Counts on without checking the end of the list, because ShowTopic wraps the index.
        panel.Require(TopicButtonName).RequireComponent<Button>().Clicked += () => ShowTopic(topicIndex + 1);
        panel.Require(SendButtonName).RequireComponent<Button>().Clicked += Send;
        panel.Require(CancelButtonName).RequireComponent<Button>().Clicked += Hide;
    }

    protected override void OnDestroy()
    {
        // The session may already be gone at this point, hence Active with a null check. The slot
        // is cleared only if it still holds this popup, so another one registered since keeps its
        // place.
        if (ClientSession.Active is { } session && session.questionSubmitPopup == this) session.questionSubmitPopup = null;
    }

    /// <summary>Opens empty, on the first topic.</summary>
    public override void Show()
    {
        topics = CategoryMetadata.categoryMetadata.Values.Where(t => t.enabled).Select(t => t.id).ToList();
        foreach (var field in new[] { textField, rightField, feedbackField }.Concat(wrongFields)) field.Text = "";
        statusText.Text = "";
        sending = false;
        // Needs the new topics list from above, since it reads the list to set the index and the
        // label.
        ShowTopic(0);
        base.Show();
        Stage.Input.Focus(textField.Node);
    }

    public void ShowTopic(int at)
    {
        if (topics.Count == 0) return;
        // Wraps in both directions: with 5 topics, 5 gives 0, and -1 gives (-1 + 5) % 5 = 4. The
        // second remainder is needed because % keeps the sign of a negative number in C#.
        topicIndex = (at % topics.Count + topics.Count) % topics.Count;
        var topic = CategoryMetadata.GetMetadataForTopicId(topics[topicIndex]);
        // A topic without a display name shows its id, so the button is not left blank.
        topicText.Text = topic.displayName.Length > 0 ? topic.displayName : topic.id;
    }

    /// <summary>Sends the question; the answer (thanks, or the rule it breaks) shows in the status line.</summary>
    public void Send()
    {
        if (sending || !IsShown || topics.Count == 0) return;
        // The order fixes the indexes used in the request: 0 the question, 1 the right answer, 2
        // the feedback, and from 3 on the wrong answers. Trimming first makes a field of spaces
        // count as empty.
        var fields = new[] { textField, rightField, feedbackField }.Concat(wrongFields).Select(f => f.Text.Trim()).ToArray();
        // One empty field is enough to stop here, before anything is sent and with the typed texts
        // kept.
        if (fields.Any(f => f.Length == 0))
        {
            statusText.Text = LocalizationStrings.question_submit_empty.Value();
            return;
        }
        sending = true;
        statusText.Text = "";
        var request = new SubmitQuestionRequest
        {
            TopicId = topics[topicIndex], Language = GameController.instance.language,
            Text = fields[0], Right = fields[1], Feedback = fields[2], Wrong = [.. fields[3..]],
        };
        // The first handler runs on success and empties the fields but keeps the topic and the
        // popup open, ready for another question. The second runs on failure and leaves the texts,
        // so the player can correct them and send again.
        ServerManager.Adapter.connection.Send(request).Done(_ =>
        {
            sending = false;
            statusText.Text = LocalizationStrings.question_submit_thanks.Value();
            foreach (var field in new[] { textField, rightField, feedbackField }.Concat(wrongFields)) field.Text = "";
        }, e =>
        {
            sending = false;
            // Any other kind of exception carries no rules and is passed as null, which Refusal
            // turns into the general failure message.
            statusText.Text = Refusal(e is BackendRequestException refused ? refused.Errors : null).Value();
        });
    }

    /// <summary>What to tell the player about a refusal: the rule it names, else that it did not get through.</summary>
    public static LocalizationStrings Refusal(IReadOnlyDictionary<string, string>? errors)
    {
        // These two are looked up among the keys, while the rules below are looked up among the
        // values.
        if (errors is null || errors.ContainsKey(BackendRequestException.Timeout) || errors.ContainsKey("error"))
            return LocalizationStrings.question_submit_failed;
        // Only the rule codes are kept, not the fields they belong to. With several codes the
        // first test below that matches decides: TOO_LONG on one field and EMPTY on another gives
        // the too-long message.
        var rules = errors.Values.ToHashSet();
        if (rules.Contains("TOO_MANY_REQUESTS")) return LocalizationStrings.question_submit_limit;
        if (rules.Contains("DUPLICATE")) return LocalizationStrings.question_submit_duplicate;
        if (rules.Contains("TOO_LONG")) return LocalizationStrings.question_submit_too_long;
        if (rules.Contains("GIVE_AWAY")) return LocalizationStrings.question_submit_give_away;
        if (rules.Contains("SAME_ANSWERS")) return LocalizationStrings.question_submit_same_answers;
        if (rules.Contains("EMPTY")) return LocalizationStrings.question_submit_empty;
        // Codes about the form of the texts share one message; a code not listed here falls back
        // to the general failure.
        return rules.Overlaps(["INVALID", "INVALID_CHARACTERS", "BLANKS", "CHARACTERS", "ANSWER_COUNT"])
            ? LocalizationStrings.question_submit_invalid
            : LocalizationStrings.question_submit_failed;
    }

    /// <summary>The profile's link that opens the popup.</summary>
    public static Node OpenLink(ScreenContext context)
    {
        var link = LinkButton.Build(context, OpenLinkName, LocalizationStrings.question_submit_button, 36, context.Art.Palette.playerSecondaryColor, 600, 64);
        // The popup is looked up at the click, so the link can be built before the popup exists;
        // without one the click does nothing.
        link.RequireComponent<Button>().Clicked += () => instance?.Show();
        return link;
    }

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context));
        var panel = FrameWidgets.Panel(context, PanelName, 960, 1600);
        var title = ui.Text("Title", "", 56, palette.playerSecondaryColor, bold: true).AnchorTop(50).Sized(840, 80)
            .Keyed(LocalizationStrings.question_submit_title);
        var topic = ui.Image(TopicButtonName, Shapes.RoundedRect(24), Palette.G3).AnchorTop(150).Sized(840, 100);
        topic.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        topic.Add(ui.Text("Text", "", 40, palette.playerSecondaryColor, bold: true).Stretch(20));
        // a tap goes on to the next topic
        topic.Add(ui.Text("Arrow", ">", 44, palette.playerSecondaryColor, bold: true).AnchorRight(30).Sized(60, 80));
        panel.Add(title, topic);
        // The top of the next field, counted down from the panel's top. Each step is the height of
        // the field above plus a gap: 180 + 20 after the question, 110 + 15 after an answer.
        var y = 280f;
        panel.Add(Field(context, TextFieldName, LocalizationStrings.question_submit_text, MaxQuestionLength, y, 180));
        y += 200;
        panel.Add(Field(context, RightFieldName, LocalizationStrings.question_submit_right, MaxAnswerLength, y, 110));
        foreach (var name in WrongFieldNames)
        {
            // Stepping before adding puts the wrong answers at 605, 730 and 855, below the right
            // answer at 480.
            y += 125;
            panel.Add(Field(context, name, LocalizationStrings.question_submit_wrong, MaxAnswerLength, y, 110));
        }
        y += 125;
        panel.Add(Field(context, FeedbackFieldName, LocalizationStrings.question_submit_feedback, MaxFeedbackLength, y, 180));
        // The feedback field starts at 980 and is 180 high, so the status line begins 15 below it,
        // at 1175, and ends at 1285.
        var status = ui.Text(StatusName, "", 36, palette.playerSecondaryColor).AnchorTop(y + 195).Sized(840, 110);
        // Each button is 380 wide with its centre 205 from the middle, which leaves 30 between the
        // two.
        var send = FrameWidgets.Button(context, SendButtonName, context.Art.PrimaryButton, Palette.G1, 380).Anchor(new Vector2(0.5f, 0), 205, 60)
            .Keyed(LocalizationStrings.question_submit_send, "Text");
        var cancel = FrameWidgets.Button(context, CancelButtonName, context.Art.NeutralButton, palette.foregroundTextColor, 380)
            .Anchor(new Vector2(0.5f, 0), -205, 60).Keyed(LocalizationStrings.cancel, "Text");
        panel.Add(status, cancel, send);
        root.Add(panel);
        // Attached after the panel is in place, because OnCreate requires the controls by name.
        root.AddComponent<QuestionSubmitPopup>();
        ui.FocusScope(root);
        return root.Inactive();
    }

    /// <summary>
    /// Makes one input field whose hint is its placeholder, keyed for translation. The limit caps
    /// what can be typed, before Send trims the text.
    /// </summary>
    private static Node Field(ScreenContext context, string name, LocalizationStrings hint, int limit, float y, float height)
    {
        var field = context.Ui.InputField(name, "", characterLimit: limit).AnchorTop(y).Sized(840, height);
        field.GetComponent<Image>()!.Color = Palette.G3;
        field.Require("Placeholder").Keyed(hint);
        return field;
    }
}
