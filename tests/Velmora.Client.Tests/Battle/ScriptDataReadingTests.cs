/*
 * Checks the step between raw script data and typed values, in both directions. The reading
 * methods take the parsed JSON and fall back to a default when a field is missing or of the wrong
 * kind, so that incomplete data does not stop a battle from loading. The writing method turns
 * chosen answers into the records that are sent. All of these are static calls on their input, so
 * the tests need neither a session nor any order.
 */
using Velmora.Client.Battle;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Battle;

public class ScriptDataReadingTests
{
    /// <summary>
    /// The lowest round is 1. A number in quotes is not converted, so "7" reads as 1 just like a
    /// missing field.
    /// </summary>
    [Theory]
    [InlineData("""{"roundNumber":0}""", 1)]
    [InlineData("""{"roundNumber":-4}""", 1)]
    [InlineData("""{}""", 1)]
    [InlineData("""{"roundNumber":"7"}""", 1)]
    [InlineData("""{"roundNumber":1}""", 1)]
    [InlineData("""{"roundNumber":7}""", 7)]
    public void Round_numbers_below_two_or_of_another_kind_read_as_one(string json, int round) =>
        Assert.Equal(round, ChallengeScriptDataDeserializer.ExtractRoundNumberFromScriptData(JsonValue.Parse(json)));

    /// <summary>
    /// Zero means that no results have been seen yet. It also covers a resultsSeen that is an
    /// array, where no player can be looked up.
    /// </summary>
    [Theory]
    [InlineData("""{"resultsSeen":{"u1":3}}""", "u1", 3)]
    [InlineData("""{"resultsSeen":{"u2":3}}""", "u1", 0)]
    [InlineData("""{"resultsSeen":[]}""", "u1", 0)]
    [InlineData("""{}""", "u1", 0)]
    public void Results_seen_of_a_missing_player_read_as_zero(string json, string user, int seen) =>
        Assert.Equal(seen, ChallengeScriptDataDeserializer.ExtractLastRoundShootoutSeenFromScriptData(JsonValue.Parse(json), user));

    [Fact]
    public void Turn_times_keep_whole_seconds_from_one_o_clock_on_the_epoch()
    {
        var data = JsonValue.Parse("""{"latestTurnChangeTime":90999}""");

        // 90999 ms are cut, not rounded, to 90 seconds. Counted from 01:00:00 on the first day of
        // the epoch, that is 01:01:30.
        Assert.Equal(new DateTime(1970, 1, 1, 1, 1, 30, DateTimeKind.Utc), ChallengeScriptDataDeserializer.ExtractLatestTurnChangeTime(data));
        Assert.Equal(BackendTime.Zero, ChallengeScriptDataDeserializer.ExtractLatestTurnChangeTime(JsonValue.Object()));
    }

    [Fact]
    public void A_questions_answer_becomes_a_list_with_defaults_for_missing_fields()
    {
        var data = JsonValue.Parse("""
            {"topicId":"space","questions":[
              {"ID":"q1","Description":"Gr\\u00fc\\u00dfe\\nzwei","Question type":"Quiz",
               "Answers":[{"ID":"a","Correct":true},{"ID":"b","Correct":false}]},
              {"ID":"q2","Question type":"ShowAndTell","ImageID":"flag_japan","QuestionTime":2,"AnswerTime":15,
               "Learnable":{"Title":"Sun","Description":"Rising"}}]}
            """);

        var list = ChallengeScriptDataDeserializer.ExtractQuestionListFromScriptData(data)!;

        Assert.Equal("space", list.topicId);
        Assert.Equal(["q1", "q2"], list.QuestionIds());
        var (q1, q2) = (list.questions[0], list.questions[1]);
        // "Quiz" is read as a textual question. Both times are missing in q1, so it gets the
        // defaults of 3 and 10 seconds, while q2 below keeps its own 2 and 15.
        Assert.Equal((Question.Type.Textual, 3f, 10f, "Grüße\nzwei"), (q1.questionType, q1.questionTime, q1.answerTime, q1.description));
        Assert.Equal("a", q1.CorrectAnswer()!.id);
        Assert.Equal((Question.Type.ShowAndTell, 2f, 15f, "flag_japan"), (q2.questionType, q2.questionTime, q2.answerTime, q2.imageName));
        Assert.Equal(new Learnable("Sun", "Rising"), q2.learnable);
        // With no question to show, the result is null and not an empty list, so callers must
        // check for it.
        Assert.Null(ChallengeScriptDataDeserializer.ExtractQuestionListFromScriptData(JsonValue.Parse("""{"questions":[]}""")));
    }

    /// <summary>
    /// The reader leaves the case alone. That matters to the battle, which takes only the
    /// lower-case spelling as a forfeit.
    /// </summary>
    [Theory]
    [InlineData("forfeit", "forfeit")]
    [InlineData("Forfeit", "Forfeit")]
    public void The_win_type_is_read_as_written(string written, string read) =>
        Assert.Equal(read, ChallengeScriptDataDeserializer.ExtractWinningReasonFromScriptData(JsonValue.Parse($$"""{"winType":"{{written}}"}""")));

    [Fact]
    public void Answers_are_written_as_records_in_order_and_none_as_null()
    {
        var answers = new[] { new ChosenAnswer("q1", "a", 3, 6.5f, ""), new ChosenAnswer("q2", "", 0, 0, "Freeze") };

        // The comparison is on the whole text, so the field names, their order and the number
        // format are all fixed. A time-out keeps its empty answerId and is not left out.
        Assert.Equal(
            """[{"questionId":"q1","answerId":"a","score":3,"elapsedTime":6.5,"usedPowerup":""},{"questionId":"q2","answerId":"","score":0,"elapsedTime":0,"usedPowerup":"Freeze"}]""",
            ChallengeScriptDataSerializer.SerializeAnswers(answers).ToString());
        // No answers give a JSON null, not an empty array.
        Assert.True(ChallengeScriptDataSerializer.SerializeAnswers([]).IsNull);
    }

    [Fact]
    public void A_lone_backslash_keeps_the_text_as_typed() =>
        Assert.Equal(@"C:\path", TextUnescape.Apply(@"C:\path"));
}
