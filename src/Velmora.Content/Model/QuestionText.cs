namespace Velmora.Content.Model;

/// <summary>A question's texts and pictures in one language.</summary>
public sealed record QuestionText
{
    public required string Text { get; init; }
    public required string Right { get; init; }
    public required IReadOnlyList<string> Wrong { get; init; }
    public required string Feedback { get; init; }
    public Learnable? Learnable { get; init; }

    /// <summary>This language's own difficulty (1 to 3), when it differs from the question's.</summary>
    public int? Difficulty { get; init; }

    /// <summary>Short code of the picture shown with the question (ShowAndTell), when it has one.</summary>
    public string? Picture { get; init; }

    /// <summary>Short codes of the answer pictures (VisualOverload).</summary>
    public string? RightPicture { get; init; }
    public IReadOnlyList<string> WrongPictures { get; init; } = [];
}

/// <summary>A fact worth remembering, shown after the round.</summary>
public sealed record Learnable(string Title, string Description);
