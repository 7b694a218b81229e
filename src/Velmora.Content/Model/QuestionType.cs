namespace Velmora.Content.Model;

/// <summary>How a question is shown; the names are the client's "Question type" texts.</summary>
public enum QuestionType
{
    Textual,
    ShowAndTell,
    VisualOverload,
}
