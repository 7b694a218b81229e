using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>
/// Shows the dictionary's text of one key in the text on its element. With <see cref="async"/> on
/// (the default) a screen that starts before the dictionary has arrived fills in once it does.
/// </summary>
public sealed class LocalizeText : Component
{
    private LocalizationStrings textKey;
    private int reads;

    /// <summary>The key shown; changing it reads the new text when the dictionary has it.</summary>
    public LocalizationStrings key
    {
        get => textKey;
        set
        {
            textKey = value;
            if (IsStarted) ReadAsync();
        }
    }

    /// <summary>Waits for the dictionary at the start instead of showing what it holds now.</summary>
    public bool @async { get; set; } = true;

    protected override void OnStart()
    {
        if (@async) ReadAsync();
        else Show(++reads, textKey.Value());
        if (ClientSession.Active?.dictionary is { } dictionary)
        {
            // a new interface language brings a new dictionary: the text follows it
            dictionary.Reloaded += ReadAsync;
            this.dictionary = dictionary;
        }
    }

    protected override void OnDestroy()
    {
        if (dictionary is not null) dictionary.Reloaded -= ReadAsync;
    }

    private LanguageDictionary? dictionary;

    private void ReadAsync()
    {
        // only the newest read may fill the text: an older key's promise can settle after a newer one's
        var read = ++reads;
        textKey.ValueAsync().Done(text => Show(read, text));
    }

    private void Show(int read, string text)
    {
        if (read != reads || IsDestroyed) return;
        if (GetComponent<Label>() is { } label) label.Text = text;
    }
}
