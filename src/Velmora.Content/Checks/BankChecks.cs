/*
 * Flattens the bank into one list to find near-duplicates across topics, then tests each question
 * alone for give-away answers and colour-only pictures, adding findings to the caller's fault
 * list.
 */
using Velmora.Content.Loading;
using Velmora.Content.Model;

namespace Velmora.Content.Checks;

/// <summary>The checks that look at the whole question bank at once, across topics and languages.</summary>
static class BankChecks
{
    public static void Check(ContentData data, FaultList faults)
    {
        // Ordinal key order fixes which of two twins comes later and so takes the fault.
        var all = data.Questions.OrderBy(p => p.Key, StringComparer.Ordinal).SelectMany(p => p.Value).ToList();
        foreach (var (later, earlier, language) in NearDuplicates.Find(all, data.Languages))
            faults.Add(ContentFiles.Questions(later.TopicId), later.Id, $"asks the same as {earlier.Id} in other words ({language})", ContentRules.Duplicate);

        foreach (var q in all)
        {
            // The answer is dropped here because the problem text already quotes it.
            foreach (var (language, text) in q.Texts)
                foreach (var (_, problem) in GiveAways.In(language, text))
                    faults.Add(ContentFiles.Questions(q.TopicId), $"{q.Id} ({language})", problem, ContentRules.GiveAway);
            if (ColourCues.Problem(q) is { } colour)
                faults.Add(ContentFiles.Questions(q.TopicId), q.Id, colour, ContentRules.ColourOnly);
        }
    }
}
