namespace Velmora.Content;

/// <summary>
/// Names of the rules a question is held to, as the upper-case words a refused submission carries in its error
/// (field → rule), so that a client can say what to fix.
/// </summary>
public static class ContentRules
{
    public const string Empty = "EMPTY";
    public const string TooLong = "TOO_LONG";
    public const string Blanks = "BLANKS";
    public const string Characters = "CHARACTERS";
    public const string AnswerCount = "ANSWER_COUNT";
    public const string SameAnswers = "SAME_ANSWERS";
    /// <summary>The bank already asks the same, perhaps in other words or in another topic.</summary>
    public const string Duplicate = "DUPLICATE";
    /// <summary>An answer stands out from the others (a gloss only on the right one, one answer in another language).</summary>
    public const string GiveAway = "GIVE_AWAY";
    /// <summary>A picture question that only colour answers, without a second cue.</summary>
    public const string ColourOnly = "COLOUR_ONLY";
}
