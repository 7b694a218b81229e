/*
 * Shows that the validator finds each kind of damage listed here and says where it is. Each case
 * starts from a ContentFolder that is sound, makes one edit through Break and compares the
 * reported faults with the file, entry, message and kind it expects. A separate test proves the
 * untouched fixture free of faults, which the cases rely on. The last two cover the ways around a
 * plain fault list: Load, which throws, and a folder that does not exist.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Tests.Fixtures;

namespace Velmora.Content.Tests.Validation;

public class ValidatorFaultTests
{
    /// <summary>
    /// File, Entry and Kind are compared exactly, Message as a part of the reported text. Entry is
    /// a question id, with the language in brackets if the fault lies within one language; for
    /// texts and settings it is the key or its path, and for a fault of a whole question or picture
    /// file it is empty. Kind has a default because a shortage of questions is the one case here
    /// that is not Broken.
    /// </summary>
    sealed record Case(Action<ContentFolder> Break, string File, string Entry, string Message, ContentFaultKind Kind = ContentFaultKind.Broken);

    const string Questions = "questions/geography.json";

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["duplicate id"] = new(f => f.EditQuestion(5, q => q["id"] = ContentFolder.QuestionId(4)), Questions, "geography-004", "id used twice"),
        ["no right answer"] = new(f => f.EditQuestion(7, q => q["de"]!.AsObject().Remove("right")), Questions, "geography-007 (de)", "\"right\" is missing"),
        ["one wrong answer"] = new(f => f.EditQuestion(8, q => q["en"]!["wrong"] = new JsonArray("Only")), Questions, "geography-008 (en)", "1 wrong answers, two or three are needed"),
        ["answer twice"] = new(f => f.EditQuestion(8, q => q["en"]!["wrong"]![0] = "right 8"), Questions, "geography-008 (en)", "two answers are the same"),
        ["language missing"] = new(f => f.EditQuestion(9, q => q.Remove("de")), Questions, "geography-009", "\"de\" is missing"),
        ["language not offered"] = new(f => f.EditQuestion(9, q => q["fr"] = new JsonObject()), Questions, "geography-009", "language \"fr\" is not offered"),
        ["picture missing"] = new(f => f.EditQuestion(1, q => q["picture"] = "map-congo"), Questions, "geography-001 (en)", "picture \"map-congo\" is not in pictures/map-congo.png"),
        ["picture code is a path"] = new(f => f.EditQuestion(2, q => q["de"]!["rightPicture"] = "../secret"), Questions, "geography-002 (de)", "not a plain short code"),
        ["picture question without picture"] = new(f => f.EditQuestion(1, q => q.Remove("picture")), Questions, "geography-001 (en)", "a ShowAndTell question needs a \"picture\""),
        ["picture file not a PNG"] = new(f => f.WriteText("pictures/flag-red.png", "GIF89a"), "pictures/flag-red.png", "", "not a PNG picture"),
        ["question too long"] = new(f => f.EditQuestion(10, q => q["en"]!["text"] = new string('x', 141)), Questions, "geography-010 (en)", "141 characters long, at most 140 fit"),
        ["answer too long"] = new(f => f.EditQuestion(10, q => q["de"]!["right"] = new string('ä', 41)), Questions, "geography-010 (de)", "41 characters long, at most 40 fit"),
        ["backslash in a text"] = new(f => f.EditQuestion(11, q => q["en"]!["feedback"] = @"See \n below."), Questions, "geography-011 (en)", "backslash"),
        ["unknown type"] = new(f => f.EditQuestion(12, q => q["type"] = "Quiz"), Questions, "geography-012", "\"type\" \"Quiz\" is not"),
        ["difficulty out of range"] = new(f => f.EditQuestion(12, q => q["difficulty"] = 4), Questions, "geography-012", "\"difficulty\" must be 1, 2 or 3"),
        ["id of another topic"] = new(f => f.EditQuestion(13, q => q["id"] = "history-013"), Questions, "history-013", "an id is \"geography-\""),
        ["same question twice"] = new(f => f.EditQuestion(14, q => q["en"]!["text"] = "Which answer is right in question 13?"), Questions, "geography-014", "asks the same as geography-013 (en)"),
        ["too few questions"] = new(f => f.Edit(Questions, q => q["questions"]!.AsArray().RemoveAt(0)), Questions, "en", "43 questions", ContentFaultKind.TooFewQuestions),
        ["questions of an unknown topic"] = new(f => f.WriteText("questions/cooking.json", "{\"topicId\":\"cooking\",\"questions\":[]}"), "questions/cooking.json", "", "\"cooking\" is not a topic"),
        ["invalid JSON"] = new(f => f.WriteText("texts/en.json", "{\n  \"yes\": \"Yes\",\n}"), "texts/en.json", "line 3", "not valid JSON"),
        ["text missing"] = new(f => f.Edit("texts/de.json", t => t.Remove("button_close")), "texts/de.json", "button_close", "text is missing"),
        ["unknown text key"] = new(f => f.Edit("texts/en.json", t => t["button_maybe"] = "Maybe"), "texts/en.json", "button_maybe", "not a text key the client knows"),
        ["button text too long"] = new(f => f.Edit("texts/de.json", t => t["cancel"] = "Vorgang jetzt abbrechen"), "texts/de.json", "cancel", "at most 18 fit"),
        ["prefix without blank"] = new(f => f.Edit("texts/en.json", t => t["challenge_others_you_sent_match"] = "Request to"), "texts/en.json", "challenge_others_you_sent_match", "must end with a blank"),
        ["markup in a text"] = new(f => f.Edit("texts/en.json", t => t["round"] = "<b>Round</b>"), "texts/en.json", "round", "markup"),
        ["link not https"] = new(f => f.Edit("texts/de.json", t => t["privacy_link"] = "http://example.org/privacy"), "texts/de.json", "privacy_link", "https"),
        ["topic text missing"] = new(f => f.Edit("topics.json", t => t["topics"]![0]!.AsObject().Remove("de")), "topics.json", "geography", "\"de\" is missing"),
        ["topic title too long"] = new(f => f.Edit("topics.json", t => t["topics"]![0]!["en"]!["title"] = "Geography of the whole wide world"), "topics.json", "geography (en)", "at most 22 fit"),
        ["thresholds not rising"] = new(f => f.Edit("xp-thresholds.json", x => x["thresholds"]![3] = 9), "xp-thresholds.json", "thresholds[3]", "does not rise above"),
        ["too few levels"] = new(f => f.Edit("xp-thresholds.json", x => x["thresholds"] = new JsonArray(0, 5, 10)), "xp-thresholds.json", "thresholds", "at least 30"),
        ["unknown power-up offered"] = new(f => f.Edit("remote-config.json", c => c["powerUps"]!["types"]!.AsArray().Add("Teleport")), "remote-config.json", "powerUps.types (Teleport)", "not a power-up kind"),
        ["default leaderboard not active"] = new(f => f.Edit("remote-config.json", c => c["leaderboards"]!["defaultLeaderboardShortCode"] = "GemScore"), "remote-config.json", "leaderboards.defaultLeaderboardShortCode", "not an active configuration"),
        ["leaderboard of the wrong type"] = new(f => f.Edit("remote-config.json", c => c["leaderboards"]!["configurations"]![0]!["type"] = "Teams"), "remote-config.json", "leaderboards.configurations[0] (PlayersOverall)", "does not fit the board"),
        ["forfeit time missing"] = new(f => f.Edit("remote-config.json", c => c.Remove("challengeForfeitTimeInHours")), "remote-config.json", "challengeForfeitTimeInHours", "is missing"),
        ["invite message without code"] = new(f => f.Edit("invite-message.json", m => m["de"] = "Spiel mit!"), "invite-message.json", "de", "{{promo_code}}"),
        ["warning after the forfeit"] = new(f => f.Edit("game-rules.json", r => r["forfeitWarningHoursBefore"] = 72), "game-rules.json", "forfeitWarningHoursBefore", "less than the forfeit time"),
        ["rounds the client does not play"] = new(f => f.Edit("game-rules.json", r => r["maxRounds"] = 12), "game-rules.json", "maxRounds", "must be 10"),
        ["reward already unlocked"] = new(f => f.Edit("game-rules.json", r => r["inviteRewardPowerUps"]!.AsArray().Add("Freeze")), "game-rules.json", "inviteRewardPowerUps (Freeze)", "no reward"),
    };

    /// <summary>
    /// Passes the keys and lets the test look up its case, since a private Case holding a delegate
    /// could not stand in the type of this public property.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Fact]
    public void The_fixture_itself_is_sound()
    {
        using var folder = new ContentFolder();
        // The other tests depend on this: if the fixture had a fault already, a case could find
        // that one and pass without its edit having done anything.
        Assert.Empty(ContentLibrary.Validate(folder.Path));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_entry_is_reported_with_its_file_and_entry(string name)
    {
        var c = Cases[name];
        // A folder for each case keeps one edit from showing up in the next case.
        using var folder = new ContentFolder();
        c.Break(folder);

        var faults = ContentLibrary.Validate(folder.Path);

        // Further faults are allowed, because an edit may have side effects on other checks; the
        // test asks for the expected one and not for a list of one.
        Assert.Contains(faults, f => f.File == c.File && f.Entry == c.Entry && f.Message.Contains(c.Message, StringComparison.Ordinal) && f.Kind == c.Kind);
    }

    [Fact]
    public void Loading_broken_content_throws_naming_the_file_and_the_entry()
    {
        using var folder = new ContentFolder();
        // Takes the feedback from the English part alone, so the message has to name the language
        // besides the question.
        folder.EditQuestion(6, q => q["en"]!.AsObject().Remove("feedback"));

        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(folder.Path));

        // The exception's text joins file, entry and message with colons, which lets whoever reads
        // a failed start find the spot without running Validate.
        Assert.Contains("questions/geography.json: geography-006 (en): \"feedback\" is missing", e.Message);
    }

    [Fact]
    public void A_missing_folder_is_one_fault_not_a_crash()
    {
        // The random name makes sure that the folder does not exist. Validate must return this as
        // a fault instead of throwing, and as exactly one, not one for each file it cannot find.
        var faults = ContentLibrary.Validate(Path.Combine(Path.GetTempPath(), "velmora-no-such-" + Guid.NewGuid().ToString("N")));
        Assert.Single(faults);
    }
}
