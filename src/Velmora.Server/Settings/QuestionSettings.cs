namespace Velmora.Server.Settings;

/// <summary>Players' reports and submissions of questions.</summary>
public sealed class QuestionSettings
{
    /// <summary>A question with open reports from this many players is not dealt until an operator decides on it.</summary>
    public int WithholdAfterReports { get; set; } = 3;

    /// <summary>Questions one player may submit within 24 hours; more are refused.</summary>
    public int MaxSubmissionsPerDay { get; set; } = 5;

    internal IEnumerable<string> Problems()
    {
        if (WithholdAfterReports is < 1 or > 1000)
            yield return $"Questions:WithholdAfterReports must lie between 1 and 1000 (is {WithholdAfterReports})";
        if (MaxSubmissionsPerDay is < 0 or > 1000)
            yield return $"Questions:MaxSubmissionsPerDay must lie between 0 and 1000 (is {MaxSubmissionsPerDay})";
    }
}
