/*
 * Tests how a LocalizeText component fills the Label on its own node, with the dictionary arriving
 * at a moment the test picks. The helper Text shows such a node and runs a frame so that the
 * component starts, and Arrive on the ArrivingTexts fake settles the reads still waiting. The
 * order of these two calls decides the case: a waiting text shown before Arrive hangs on a pending
 * promise, one shown after it gets a resolved one.
 */
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Tests.ScreenServices;

public sealed class LocalizeTextTests : IDisposable
{
    private readonly ScreenWorld world = new();
    private readonly ArrivingTexts texts = new();

    /// <summary>
    /// The field initialisers have run by now, so the world's session is already entered when the
    /// texts are set.
    /// </summary>
    public LocalizeTextTests() => LocalizationStringsExt.texts = texts;

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_text_shown_before_the_dictionary_arrives_fills_in_when_it_does()
    {
        var title = Text(LocalizationStrings.leaderboard_title);
        Assert.Equal("", title.Text);

        texts.Arrive(new() { [LocalizationStrings.leaderboard_title] = "Bestenliste" });

        Assert.Equal("Bestenliste", title.Text);
    }

    [Fact]
    public void A_text_that_does_not_wait_shows_what_the_dictionary_holds_at_its_start()
    {
        // With no dictionary loaded Value gives an empty string, and this text makes no later
        // read, so it stays empty after Arrive.
        var early = Text(LocalizationStrings.cancel, wait: false);
        texts.Arrive(new() { [LocalizationStrings.cancel] = "Abbrechen" });
        var late = Text(LocalizationStrings.cancel, wait: false);

        Assert.Equal(("", "Abbrechen"), (early.Text, late.Text));
    }

    [Fact]
    public void A_new_key_shows_its_own_text()
    {
        texts.Arrive(new() { [LocalizationStrings.yes] = "Ja", [LocalizationStrings.no] = "Nein" });
        var answer = Text(LocalizationStrings.yes);
        Assert.Equal("Ja", answer.Text);

        answer.GetComponent<LocalizeText>()!.key = LocalizationStrings.no;

        Assert.Equal("Nein", answer.Text);
    }

    [Fact]
    public void A_key_set_before_the_dictionary_arrives_wins_over_the_key_it_replaced()
    {
        var answer = Text(LocalizationStrings.yes);
        // Two reads now wait, for yes and then for no; settled newest first, "Nein" comes before
        // "Ja", and the late "Ja" must not overwrite it.
        answer.GetComponent<LocalizeText>()!.key = LocalizationStrings.no;

        // the older key's read settles last
        texts.Arrive(new() { [LocalizationStrings.yes] = "Ja", [LocalizationStrings.no] = "Nein" }, newestFirst: true);

        Assert.Equal("Nein", answer.Text);
    }

    private Label Text(LocalizationStrings key, bool wait = true)
    {
        var node = new UiBuilder().Text("Title");
        node.AddComponent(new LocalizeText { key = key, @async = wait });
        world.Show(node);
        return node.GetComponent<Label>()!;
    }

    /// <summary>A dictionary that arrives when the test says so.</summary>
    private sealed class ArrivingTexts : ILocalizedTexts
    {
        private readonly List<(LocalizationStrings Key, Promise<string> Text)> waiting = [];
        private Dictionary<LocalizationStrings, string>? loaded;

        public void Arrive(Dictionary<LocalizationStrings, string> dictionary, bool newestFirst = false)
        {
            // Set before the promises resolve, because Value looks their texts up here.
            loaded = dictionary;
            // Copied out first, since the next step empties the waiting list.
            var order = newestFirst ? waiting.AsEnumerable().Reverse().ToList() : [.. waiting];
            waiting.Clear();
            foreach (var (key, text) in order) text.Resolve(Value(key));
        }

        public string Value(LocalizationStrings key) => loaded?.GetValueOrDefault(key) ?? "";

        public Promise<string> ValueAsync(LocalizationStrings key)
        {
            if (loaded is not null) return Promise<string>.Resolved(Value(key));
            var text = new Promise<string>();
            waiting.Add((key, text));
            return text;
        }
    }
}
