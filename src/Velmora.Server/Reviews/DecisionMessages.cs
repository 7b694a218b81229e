/*
 * Builds the title and body of the notices that QuestionDecisions stores along with a decision.
 * The language is therefore settled when the decision is taken, not when the message is delivered.
 * Each method chooses between a German and an English text through the same test and puts the
 * question's text in as given.
 */
namespace Velmora.Server.Reviews;

/// <summary>
/// The developer messages that tell players what became of their report or question, in the player's language
/// (English for any other). Each names the question as the player wrote or read it.
/// </summary>
internal static class DecisionMessages
{
    public static (string Title, string Body) ReportCorrected(string? language, string question) => German(language)
        ? ("Danke für deine Meldung", $"Du hast die Frage „{question}“ gemeldet. Wir haben sie korrigiert.")
        : ("Thank you for your report", $"You reported the question \"{question}\". We have corrected it.");

    public static (string Title, string Body) ReportRetired(string? language, string question) => German(language)
        ? ("Danke für deine Meldung", $"Du hast die Frage „{question}“ gemeldet. Wir haben sie aus dem Spiel genommen.")
        : ("Thank you for your report", $"You reported the question \"{question}\". We have taken it out of the game.");

    /// <summary>
    /// The operator's reason is inserted as typed, in either language, so a German text can end in
    /// an English reason.
    /// </summary>
    public static (string Title, string Body) ReportRejected(string? language, string question, string reason) => German(language)
        ? ("Danke für deine Meldung", $"Du hast die Frage „{question}“ gemeldet. Wir haben sie geprüft und lassen sie, wie sie ist: {reason}")
        : ("Thank you for your report", $"You reported the question \"{question}\". We checked it and are keeping it as it is: {reason}");

    public static (string Title, string Body) SubmissionAccepted(string? language, string question) => German(language)
        ? ("Deine Frage ist im Spiel", $"Deine Frage „{question}“ wird ab jetzt gespielt. Danke!")
        : ("Your question is in the game", $"Your question \"{question}\" is played from now on. Thank you!");

    public static (string Title, string Body) SubmissionRejected(string? language, string question, string reason) => German(language)
        ? ("Zu deiner Frage", $"Deine Frage „{question}“ kommt nicht ins Spiel: {reason}")
        : ("About your question", $"Your question \"{question}\" will not be added to the game: {reason}");

    /// <summary>
    /// A prefix test that ignores case: "de", "DE" and "de-AT" are German. Null compares unequal to
    /// true and so falls to English, like "en".
    /// </summary>
    private static bool German(string? language) => language?.StartsWith("de", StringComparison.OrdinalIgnoreCase) == true;
}
