namespace Velmora.Content.Submissions;

/// <summary>A question a player proposes, in one language, with three wrong answers.</summary>
public sealed record SubmittedQuestion(string TopicId, string Language, string Text, string Right, IReadOnlyList<string> Wrong, string Feedback);

/// <summary>One rule a submitted question breaks: the field it is in, the rule's name (<see cref="ContentRules"/>) and what is wrong.</summary>
public sealed record SubmissionFault(string Field, string Rule, string Message);
