namespace Velmora.Server.Challenges;

/// <summary>What the service served for one round: the topic and, per question, its right answer and clock.</summary>
public sealed record ServedRound(string TopicId, IReadOnlyList<ServedQuestion> Questions)
{
    public IEnumerable<string> QuestionIds => Questions.Select(q => q.Id);

    public ServedQuestion? Find(string questionId) => Questions.FirstOrDefault(q => q.Id == questionId);
}

/// <summary>
/// A served question: its answers' ids, the right one, the seconds allowed to answer, and the reading time the client
/// shows the question for before its clock starts (0 for rounds served before it was kept).
/// </summary>
public sealed record ServedQuestion(string Id, string CorrectAnswerId, IReadOnlyList<string> AnswerIds, double AnswerTime, double QuestionTime = 0);
