using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>
/// The one alert window: a title, a body and, by kind, an OK button, Yes and No, or Yes and No
/// with the privacy link; a blocking alert has no button and stays until it is closed from
/// outside. Alerts reach it through the session's <see cref="AlertQueue"/>, which it installs as
/// the client's alert sink when it is created.
/// </summary>
public sealed partial class AlertDispatcher : WindowBehaviour
{
    public Label titleText = null!, bodyText = null!, privacyText = null!;
    public Button okBtn = null!, yesBtn = null!, noBtn = null!, privacyBtn = null!;
    public Node yesNoBtns = null!;

    private AlertQueue queue = null!;
    private Node panel = null!;
    private Node spinner = null!;
    private Action? okPressed, yesPressed, noPressed;
    private QueuedAlert? current;
    private Tween? focusRequest;

    /// <summary>The kind of the alert shown last.</summary>
    public AlertKind ShownKind { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        panel = Node.Require(PanelName);
        titleText = panel.Require(TitleName).RequireComponent<Label>();
        bodyText = panel.Require(BodyName).RequireComponent<Label>();
        okBtn = panel.Require(OkName).RequireComponent<Button>();
        yesNoBtns = panel.Require(YesNoName);
        yesBtn = yesNoBtns.Require(YesName).RequireComponent<Button>();
        noBtn = yesNoBtns.Require(NoName).RequireComponent<Button>();
        privacyBtn = panel.Require(PrivacyName).RequireComponent<Button>();
        privacyText = privacyBtn.Node.Require("Text").RequireComponent<Label>();
        spinner = panel.Require(SpinnerName);
        okBtn.Clicked += () => okPressed?.Invoke();
        yesBtn.Clicked += () => yesPressed?.Invoke();
        noBtn.Clicked += () => noPressed?.Invoke();
        privacyBtn.Clicked += PrivacyLinkClicked;

        queue = ClientSession.Current.AlertQueue;
        queue.window = this;
        Alerts.sink = queue;
    }

    protected override void OnDestroy()
    {
        if (queue.window == this) queue.window = null;
    }

    // An alert raised before the manager started was switched off with every page; it goes back to
    // the head of the queue, and the manager brings it up once it has started.
    protected override void WasSwitchedOffWhileOpen()
    {
        if (current is { } unanswered) queue.queue.Insert(0, unanswered);
        current = null;
    }

    /// <summary>The window fades in while its panel pops up to full size.</summary>
    public override void ShowWindow()
    {
        if (isOpen) return;
        base.ShowWindow();
        Stage.Tweens.Kill(panel);
        panel.LocalScale = new System.Numerics.Vector3(0.86f);
        panel.TweenScale(1, 0.32f).SetEase(Ease.OutBack);
    }

    /// <summary>The back key answers the alert the way its dismissive button would: OK, or No. A blocking alert stays.</summary>
    public override void OnBack()
    {
        switch (ShownKind)
        {
            case AlertKind.Default: okBtn.Click(); break;
            case AlertKind.YesNo or AlertKind.Privacy: noBtn.Click(); break;
        }
    }

    /// <summary>Opens the window on <paramref name="alert"/>; <paramref name="answer"/> settles with the button pressed.</summary>
    internal void Present(Alert alert, Promise<AlertAnswer> answer)
    {
        ShowWindow();
        current = new QueuedAlert(alert, answer);
        ShownKind = alert.kind;
        titleText.Text = alert.title;
        bodyText.Text = alert.body;
        var privacy = alert.kind == AlertKind.Privacy;
        bodyText.Alignment = privacy ? Alignment.MiddleLeft : Alignment.MiddleCenter;
        bodyText.MaxFontSize = bodyText.FontSize = privacy ? 30 : 40;

        okBtn.Node.SetActive(alert.kind == AlertKind.Default);
        yesNoBtns.SetActive(alert.kind is AlertKind.YesNo or AlertKind.Privacy);
        privacyBtn.Node.SetActive(privacy);
        spinner.SetActive(alert.kind == AlertKind.Blocking);
        LabelButtons();
        okPressed = yesPressed = noPressed = null;
        switch (alert.kind)
        {
            case AlertKind.Default:
                okPressed = () => Answer(answer, AlertAnswer.Ok, null);
                break;
            case AlertKind.YesNo or AlertKind.Privacy:
                yesPressed = () => Answer(answer, AlertAnswer.Yes, alert.yesAction);
                noPressed = () => Answer(answer, AlertAnswer.No, alert.noAction);
                break;
            default:
                if (answer.IsPending) answer.Resolve(AlertAnswer.None);
                break;
        }
        Relayout();
        FocusMainButton(alert.kind);
    }

    // Enter answers with the main button, so the keyboard alone gets past an alert. The focus moves
    // on the next frame, once the keyboard has seen the window come on top, so the page below
    // keeps its own focused control for when the window has gone.
    private void FocusMainButton(AlertKind kind)
    {
        focusRequest?.Kill();
        focusRequest = null;
        var main = kind switch
        {
            AlertKind.Default => okBtn.Node,
            AlertKind.YesNo or AlertKind.Privacy => yesBtn.Node,
            _ => null,
        };
        if (main is null) return;
        focusRequest = Stage.Tweens.DelayedCall(0, () =>
        {
            if (isOpen && main.ActiveInHierarchy) Stage.Input.Focus(main);
        });
    }

    /// <summary>The title of the alert on screen; empty while the window is off.</summary>
    public string ShownTitle => Node.ActiveSelf ? titleText.Text : "";

    // Close, settle the answer (callers' continuations run here), the button's own action, and only
    // then the next alert: the order callers may rely on.
    private void Answer(Promise<AlertAnswer> answer, AlertAnswer choice, Action? action)
    {
        okPressed = yesPressed = noPressed = null;
        current = null;
        CloseWindow();
        if (answer.IsPending) answer.Resolve(choice);
        action?.Invoke();
        queue.ShowNext();
    }

    // Read each time, so the labels follow a dictionary that arrived after the window was built.
    private void LabelButtons()
    {
        SetLabel(okBtn, LocalizationStrings.button_ok.Value());
        SetLabel(yesBtn, LocalizationStrings.yes.Value());
        SetLabel(noBtn, LocalizationStrings.no.Value());
        privacyText.Text = LocalizationStrings.privacy_link.Value();
    }

    private static void SetLabel(Button button, string text) => button.Node.Require("Text").RequireComponent<Label>().Text = text;
}
