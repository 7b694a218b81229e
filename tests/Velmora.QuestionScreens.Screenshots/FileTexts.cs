using System.Text.Json;
using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.QuestionScreens.Screenshots;

/// <summary>The texts of one language straight from the content's text files (what the service would send).</summary>
internal sealed class FileTexts(string file) : ILocalizedTexts
{
    private readonly Dictionary<string, string> texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? [];

    public string Value(LocalizationStrings key) => texts.GetValueOrDefault(key.ToString(), "");

    public Promise<string> ValueAsync(LocalizationStrings key) => Promise<string>.Resolved(Value(key));
}
