/*
 * Lists moments of the battle screen to picture, each pairing a capture time with an action that
 * sets up the built scene. The action can start a round, fill the power-up row through Row, and
 * queue later events on the stage's tweens through Later. A time written as a sum is the delay
 * given to Later plus how far into the effect the picture is taken, so the two delays have to
 * change together.
 */
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Util;

namespace Velmora.BattleScreens.Screenshots;

/// <summary>A moment to picture: what to set going once the scene is built, and how many seconds later to take it.</summary>
internal sealed record Scene(string Name, double At, Action<BattleScene> Play);

internal static class Scenes
{
    public static IReadOnlyList<Scene> All { get; } =
    [
        new("scorebar-flight", 1.2 + 2.15, s =>
        {
            s.StartRound(standing: 7);
            s.Page.Row.InstantiatePowerup(PowerUpType.FiftyFifty);
            s.Page.Row.InstantiatePowerup(PowerUpType.Freeze);
            s.Page.Row.InstantiatePowerup(PowerUpType.DoubleChoice);
            Later(s, 0.1, () => s.Page.Row.RefreshLayout());
            s.Page.MarkRight(0);
            // The flight starts at 1.2 s and is pictured 2.15 s into it, at 3.35 s.
            Later(s, 1.2, () => s.Page.Answer(0).RequireComponent<ScoringAnimator>().ShowSuccessScoreAnimation(4));
        }),
        new("panels-ready-locked-used", 1.5, s =>
        {
            s.StartRound();
            Row(s, (PowerUpType.FiftyFifty, PowerUpPanelState.Ready), (PowerUpType.Flash, PowerUpPanelState.Locked),
                (PowerUpType.Freeze, PowerUpPanelState.Used));
        }),
        new("panels-empty-info-cloud", 1.5, s =>
        {
            s.StartRound();
            Row(s, (PowerUpType.DoubleChoice, PowerUpPanelState.Ready), (PowerUpType.Empty, PowerUpPanelState.Empty),
                (PowerUpType.Flip, PowerUpPanelState.Locked));
            // Panels are indexed in the slot order given to Row, so 2 is the locked Flip. The
            // click waits for Row's delayed call at 0.1 s, which is what locks it.
            Later(s, 1.0, () => s.Page.Row.Panels[2].Click());
        }),
        new("panel-firing", 1.0 + 0.36, s =>
        {
            s.StartRound();
            Row(s, (PowerUpType.FiftyFifty, PowerUpPanelState.Ready), (PowerUpType.Freeze, PowerUpPanelState.Ready),
                (PowerUpType.DoubleChoice, PowerUpPanelState.Ready));
            // Clicks Freeze, the middle slot; the picture follows 0.36 s later.
            Later(s, 1.0, () => s.Page.Row.Panels[1].Click());
        }),
        new("announcement-own", 1.0 + 1.0, s =>
        {
            s.StartRound();
            Later(s, 1.0, () => PowerUpScreen.instance!.Show(PowerUpType.Freeze, usedPowerup: true));
        }),
        new("announcement-opponent-flash", 1.0 + 2.1, s =>
        {
            s.StartRound();
            Later(s, 1.0, () => PowerUpScreen.instance!.Show(PowerUpType.Flash, usedPowerup: false));
        }),
        new("announcement-opponent-flip", 1.0 + 1.0, s =>
        {
            s.StartRound();
            Later(s, 1.0, () => PowerUpScreen.instance!.Show(PowerUpType.Flip, usedPowerup: false));
        }),
        new("unlock-burst", 0.5 + 2.0, s => Later(s, 0.5, () => UnlockPowerupPanel.instance!.Show("DoubleChoice", isLast: true))),
        new("unlock-panel", 0.5 + 6.6, s => Later(s, 0.5, () => UnlockPowerupPanel.instance!.Show("DoubleChoice", isLast: true))),
        new("claim-popup", 1.6, s =>
        {
            // Set before the popup opens. The code typed below is this same one, so the player is
            // claiming their own promo code.
            GameSparksKovel.ServerManager.currentUser.scriptData = JsonValue.Parse("""{"promoCode":"MIA-7Q2K"}""");
            Later(s, 0.3, () => ClaimPowerUpPopup.instance!.Show());
            // Runs 0.6 s after Show, which leaves 0.7 s between the claim and the picture.
            Later(s, 0.9, () =>
            {
                ClaimPowerUpPopup.instance!.codeField.Text = "MIA-7Q2K";
                ClaimPowerUpPopup.instance!.OnClaim();
            });
        }),
        new("report-popup", 1.2, s => Later(s, 0.3, () =>
        {
            var question = new Question(JsonValue.Parse("""{"ID":"geography-001","Description":"Which river flows through Cairo?","Answers":[]}"""));
            // The same question twice is enough to give the popup a list of two.
            QuestionReportPopup.instance!.Show([question, question]);
            QuestionReportPopup.instance!.Choose("outdated");
        })),
        new("submit-popup", 1.2, s => Later(s, 0.3, () => Velmora.Client.Screens.Hub.Profile.QuestionSubmitPopup.instance!.Show())),
    ];

    /// <summary>
    /// Creates the slots at once, in order, and sets their states 0.1 s later. An Empty slot has
    /// its own creation call but still takes an index, so slots[i] and panels[i] stay paired as
    /// long as the row held nothing before.
    /// </summary>
    private static void Row(BattleScene s, params (PowerUpType Type, PowerUpPanelState State)[] slots)
    {
        foreach (var (type, _) in slots)
            if (type == PowerUpType.Empty) s.Page.Row.InstantiateEmptyPowerup(); else s.Page.Row.InstantiatePowerup(type);
        Later(s, 0.1, () =>
        {
            s.Page.Row.RefreshLayout();
            var panels = s.Page.Row.Panels;
            // Without animation the panels take their final look immediately, so no transition is
            // left running in the picture.
            for (var i = 0; i < slots.Length; i++) panels[i].Set(slots[i].State, animate: false);
        });
    }

    /// <summary>
    /// The delay counts from this call, so calls made directly in a scene's action share one
    /// starting point.
    /// </summary>
    private static void Later(BattleScene s, double seconds, Action action) => s.Stage.Tweens.DelayedCall((float)seconds, action);
}
