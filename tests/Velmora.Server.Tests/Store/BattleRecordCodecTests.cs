/*
 * Pins the JSON text of a stored battle by passing it through BattleRecordCodec in both
 * directions. One test reads a fixed document and demands the identical text back. The other
 * changes the battle in memory and reads it again from its written form, so its assertions see
 * what was stored and not the edited object.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Challenges;
using Velmora.Server.Store.Sql;

namespace Velmora.Server.Tests.Store;

/// <summary>The battle document is stored data: what the service wrote before must read the same, and it writes the same.</summary>
public sealed class BattleRecordCodecTests
{
    // a battle as the service stores it, field for field
    private const string Stored =
        """{"shortCode":"Velmora","accessType":"PUBLIC","challengerId":"ann","challenged":[],"accepted":["ann","ben"],"declined":[],"state":"RUNNING","startDate":1700000000000,"endDate":1800000000000,"scriptData":{"roundNumber":2,"note":"Zo\u00EB"},"servedRounds":{"1":{"topicId":"history","questions":[{"id":"history-001","correct":"b","answers":["a","b"],"answerTime":12.5,"questionTime":3}]}},"warnedTurnAt":null,"dealtAt":{"1":{"ann":1700000000500,"ben":1700000000900}}}""";

    [Fact]
    public void A_stored_battle_reads_back_whole_and_writes_the_same_text()
    {
        // The id and the version are passed beside the text because the document holds neither;
        // the 7 comes back as Version.
        var battle = BattleRecordCodec.Read("b1", Stored, 7);

        Assert.Equal(("ann", "RUNNING", 7L, null as long?), (battle.ChallengerId, battle.State, battle.Version, battle.WarnedTurnAt));
        Assert.Equal(["ann", "ben"], battle.AcceptedIds);
        Assert.Equal("Zoë", (string?)battle.ScriptData["note"]);
        // The expected question borrows AnswerIds from the result, so this line says nothing about
        // those ids; the next assertion checks them.
        Assert.Equal(new ServedQuestion("history-001", "b", battle.ServedRounds[1].Questions[0].AnswerIds, 12.5, 3), battle.ServedRounds[1].Questions[0]);
        Assert.Equal(["a", "b"], battle.ServedRounds[1].Questions[0].AnswerIds);
        Assert.Equal(1_700_000_000_500, battle.DealtTo(1, "ann"));
        // The comparison is exact: property order, the written null, the escaped ë and the number
        // formats 12.5 and 3 must stay as they are.
        Assert.Equal(Stored, BattleRecordCodec.Write(battle));
        Assert.Equal(Stored, BattleRecordCodec.Write(BattleRecordCodec.Read("b1", System.Text.Encoding.UTF8.GetBytes(Stored), 7)));
    }

    [Fact]
    public void Changed_script_data_is_written_with_the_change()
    {
        var battle = BattleRecordCodec.Read("b1", Stored, 7);
        battle.ScriptData["roundNumber"] = 3;
        // The stored script data has no rounds, so this entry is the first and counts as round 1.
        // An empty list of chosen answers is enough for HasPlayed.
        battle.Rounds.Add(new JsonObject { ["ann"] = new JsonObject { ["chosenAnswers"] = new JsonArray() } });

        var again = BattleRecordCodec.Read("b1", BattleRecordCodec.Write(battle), 8);

        Assert.Equal(3, again.RoundNumber);
        Assert.True(again.HasPlayed(1, "ann"));
    }
}
