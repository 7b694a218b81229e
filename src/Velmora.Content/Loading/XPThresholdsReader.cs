using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Content.Loading;

/// <summary>
/// The XP at which each level starts: element k is the XP needed for level k + 1, so the list starts
/// at 0 and must rise, or two levels would share one XP range.
/// </summary>
static class XPThresholdsReader
{
    public const int MinimumLevels = 30;
    const string File = ContentFiles.XPThresholds;

    public static List<int> Read(string directory, FaultList faults)
    {
        var thresholds = new List<int>();
        var root = JsonFile.Read(directory, File, faults);
        if (root is not JsonObject obj)
        {
            if (root is not null) faults.Add(File, "", "must be an object with \"thresholds\"");
            return thresholds;
        }
        var list = JsonRead.Array(obj, "thresholds", File, "", faults) ?? [];
        for (var i = 0; i < list.Count; i++)
        {
            var entry = $"thresholds[{i}]";
            if (list[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<int>(out var xp))
            {
                faults.Add(File, entry, "must be a whole number");
                continue;
            }
            if (thresholds.Count == 0 && xp != 0) faults.Add(File, entry, "the first level starts at 0 XP");
            else if (thresholds.Count > 0 && xp <= thresholds[^1]) faults.Add(File, entry, $"{xp} does not rise above {thresholds[^1]}");
            thresholds.Add(xp);
        }
        if (thresholds.Count < MinimumLevels) faults.Add(File, "thresholds", $"{thresholds.Count} levels, at least {MinimumLevels} are needed");
        return thresholds;
    }
}
