/*
 * Keeps a cursor over the questions: NextQuestion returns the one at currentQuestionNumber and
 * moves on, while the other methods leave it alone.
 */
namespace Velmora.Client.Battle;

/// <summary>A round's questions in the order served, handed out one after another.</summary>
public sealed class QuestionList(List<Question> questions, string topicId)
{
    public string topicId = topicId;
    public List<Question> questions = questions;
    public int currentQuestionNumber;

    public int Count() => questions.Count;

    /// <summary>
    /// With 3 questions the fourth call gives null and the counter stays at 3.
    /// </summary>
    public Question? NextQuestion() =>
        currentQuestionNumber < questions.Count ? questions[currentQuestionNumber++] : null;

    public bool HasMoreQuestions() => currentQuestionNumber < questions.Count;

    public List<string> QuestionIds() => questions.Select(q => q.id).ToList();

    public Question? GetQuestionById(string id) => questions.FirstOrDefault(q => q.id == id);
}
