/*
 * Routes each pushed script message by its extCode to the battle model, the subsystems or the
 * alerts. PerformListenerSetup installs HandleScriptMessage as the adapter's receiver during
 * start-up. Battle messages carry a challengeId, which is looked up in battlesListModel.
 */
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Protocol.Messages;

namespace Velmora.Client.Game;

public sealed partial class GameController
{
    /// <summary>The game's pushed script messages, by "extCode"; unknown codes and battles not listed are ignored.</summary>
    public void HandleScriptMessage(JsonValue message)
    {
        // A message without data is read as an empty object, so the cases can query fields without
        // a null check.
        var data = message.GetField("data") ?? JsonValue.Object();
        switch (message.GetString("extCode"))
        {
            case ScriptMessageCodes.BattleScoresChanged:
            {
                var id = data.GetString("challengeId");
                var listed = battlesListModel.GetBattles().Where(b => b.getId() == id).ToList();
                var battle = listed.FirstOrDefault();
                // Without the null test, an unlisted battle would count as current whenever no
                // battle is running, as null equals null.
                var isCurrent = battle is not null && battle == Velmora.Client.Battle.Battle.currentBattle;
                Log("battleScoresChanged Count: " + listed.Count + " isCurrent: " + (isCurrent ? "True" : "False"));
                battle?.scoreKeeper.SetScores(data);
                // an opponent's answers of a round come once the player has played it: the recap reads them from the store
                if (battle?.currentRound is { } round) round.ChosenAnswerStore().ReloadFrom(data, round.roundNumber);
                break;
            }
            case ScriptMessageCodes.BattleTurnChanged:
                // For an unlisted battle the whole chain is skipped, Catch included; otherwise
                // nothing waits for the promise and a failure ends in the log.
                battlesListModel.Find(data.GetString("challengeId"))?.HandleBattleTurnChangedEvent(data)
                    .Catch(e => LogError("battleTurnChanged: " + e.Message));
                break;
            case ScriptMessageCodes.HasAcceptedInvite:
            case ScriptMessageCodes.PowerUpUnlocked:
                subsystems.RefreshMainMenuScriptData();
                break;
            case ScriptMessageCodes.DeveloperMessage:
                // Both texts must be JSON strings, or no alert is shown.
                if (data.GetField("title") is not { IsString: true } title || data.GetField("body") is not { IsString: true } body) break;
                Alerts.Dispatch(title.Text, body.Text,
                    data.GetDouble("isBlocking") > 0 ? AlertKind.Blocking : AlertKind.Default,
                    data.GetDouble("isUrgent") > 0);
                break;
        }
    }
}
