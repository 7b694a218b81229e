using System.Text.Json;
using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.BattleScreens.Screenshots;

/// <summary>The game's English texts from the content's data file, standing in for the dictionary the service sends.</summary>
internal sealed class FileTexts : ILocalizedTexts
{
    private readonly Dictionary<string, string> texts;

    public FileTexts(string path) =>
        texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [];

    public string Value(LocalizationStrings key) => texts.GetValueOrDefault(key.ToString(), "");

    public Promise<string> ValueAsync(LocalizationStrings key) => Promise<string>.Resolved(Value(key));
}
