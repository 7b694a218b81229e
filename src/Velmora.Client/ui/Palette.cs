/*
 * Holds the interface colours: constant swatches shared by the whole process, and a set of
 * semantic colours filled from JSON text that the resources supply. Load builds a palette in up to
 * two passes of TryRead, the first needing the full set of keys, the second laying a partial
 * variant over it. Read does the parsing and assigns nothing until each value has been resolved,
 * so a failed pass leaves the previous colours standing. CopyFrom overwrites an existing palette
 * in place, and Semantic lists the colours by property name, both for comparison outside and for
 * Read's own fallback lookup.
 */
using System.Collections.Frozen;
using System.Text.Json;
using Velmora.Client.Platform;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Services;

namespace Velmora.Client.Ui;

/// <summary>
/// Every colour the code puts on widgets: fixed swatches, and the customer's semantic colours read
/// once from "CustomerSpecific/palette". Screens never write a colour of their own.
/// </summary>
public sealed class Palette
{
    /// <summary>
    /// The text must be a JSON object with a "colors" object inside. Fifteen keys are required
    /// there; "correct" and "incorrect" may be left out. The question text colour has no key, as it
    /// is computed from the question background.
    /// </summary>
    public const string ResourcePath = "CustomerSpecific/palette";

    /// <summary>
    /// The colour-vision-safe variant: the keys it names replace the palette's, so right and wrong (and
    /// the two players) stay apart for eyes that confuse red and green.
    /// </summary>
    public const string ColourSafePath = "CustomerSpecific/palette_colour_safe";

    /// <summary>
    /// The swatches are static, so neither the customer's file nor the colour-safe variant changes
    /// them. G1, GR1 and N1 also serve as defaults of semantic colours below, so editing one of
    /// those three also changes what a palette shows when its file cannot be read.
    /// </summary>
    public static readonly Color B1 = HexToColorConverter.HexToColor("CBEFF7");
    public static readonly Color B2 = HexToColorConverter.HexToColor("5AC1E5");
    public static readonly Color B3 = HexToColorConverter.HexToColor("51AAD2");
    public static readonly Color B4 = HexToColorConverter.HexToColor("3B8DB9");
    public static readonly Color G1 = HexToColorConverter.HexToColor("FFFFFF");
    public static readonly Color G2 = HexToColorConverter.HexToColor("F7F7F7");
    public static readonly Color G3 = HexToColorConverter.HexToColor("F1F1F2");
    public static readonly Color G4 = HexToColorConverter.HexToColor("E5E5E5");
    public static readonly Color G5 = HexToColorConverter.HexToColor("D0D2D3");
    public static readonly Color G6 = HexToColorConverter.HexToColor("BBBDBF");
    public static readonly Color G7 = HexToColorConverter.HexToColor("6B6B6E");
    public static readonly Color G8 = HexToColorConverter.HexToColor("6D6E70");
    public static readonly Color GR1 = HexToColorConverter.HexToColor("63B76B");
    public static readonly Color GR2 = HexToColorConverter.HexToColor("519356");
    public static readonly Color L2 = HexToColorConverter.HexToColor("8A448C");
    public static readonly Color N1 = HexToColorConverter.HexToColor("E85642");
    public static readonly Color N2 = HexToColorConverter.HexToColor("C64B3E");
    public static readonly Color O1 = HexToColorConverter.HexToColor("EA7134");
    public static readonly Color O2 = HexToColorConverter.HexToColor("CE6232");
    public static readonly Color P1 = HexToColorConverter.HexToColor("31B5A2");
    public static readonly Color P2 = HexToColorConverter.HexToColor("288E7D");
    public static readonly Color T1 = HexToColorConverter.HexToColor("87898C");
    public static readonly Color T2 = HexToColorConverter.HexToColor("A38F84");
    public static readonly Color T3 = HexToColorConverter.HexToColor("76706C");
    public static readonly Color T4 = HexToColorConverter.HexToColor("58595B");

    /// <summary>The session's palette.</summary>
    public static Palette instance => ClientSession.Current.Palette;

    /// <summary>
    /// These initial values are what remains when the first read fails. The setters are private:
    /// after construction the colours change only through Read and CopyFrom. A new colour needs a
    /// line in CopyFrom, Semantic and Read, and one in KeyToMember if it has a key of its own.
    /// </summary>
    public Color mainColor { get; private set; } = Color.White;
    public Color questionBackgroundColor { get; private set; } = Color.White;
    public Color questionTextColor { get; private set; } = G1;
    public Color playerColor { get; private set; } = Color.White;
    public Color opponentColor { get; private set; } = Color.White;
    public Color playerSecondaryColor { get; private set; } = Color.White;
    public Color opponentSecondaryColor { get; private set; } = Color.White;
    public Color playerTextColor { get; private set; } = Color.White;
    public Color opponentTextColor { get; private set; } = Color.White;
    /// <summary>
    /// The same swatches are passed to Verdict in Read, so a missing file and a file without these
    /// two keys give the same right and wrong colours.
    /// </summary>
    public Color correctColor { get; private set; } = GR1;
    public Color incorrectColor { get; private set; } = N1;
    public Color answerPanelBackgroundColor { get; private set; } = Color.White;
    public Color foregroundTextColor { get; private set; } = Color.White;
    public Color leaderboardTextColorPlayer { get; private set; } = Color.White;
    public Color leaderboardTextColorOpponent { get; private set; } = Color.White;
    public Color leaderboardContrastColor { get; private set; } = Color.White;
    public Color profileBackgroundColor { get; private set; } = Color.White;
    public Color bottomBarColor { get; private set; } = Color.White;

    /// <summary>True for the colour-vision-safe variant.</summary>
    public bool IsColourSafe { get; private set; }

    /// <summary>
    /// Reads the customer's palette, and over it the colour-vision-safe variant when asked for. The files
    /// are part of the build, so a missing file or key is an error in the log; the palette then keeps its
    /// defaults (all of them: never half a palette), and a broken variant leaves the normal palette.
    /// </summary>
    public static Palette Load(IResources resources, ILog log, bool colourSafe = false)
    {
        // The result is a separate object; the session's palette is untouched until somebody
        // passes the result to its CopyFrom.
        var palette = new Palette();
        // The order of the two operands matters: the base is read even when no variant is wanted,
        // and a failed base returns at once. Laying the variant over the defaults would mix a few
        // customer colours with plain white ones.
        if (!palette.TryRead(resources, ResourcePath, log, partial: false) || !colourSafe) return palette;
        // Taken before the variant is read, so it holds the normal colours with IsColourSafe still
        // false, and restoring it brings back both.
        var normal = palette.Copy();
        if (palette.TryRead(resources, ColourSafePath, log, partial: true)) palette.IsColourSafe = true;
        else palette.CopyFrom(normal);
        return palette;
    }

    /// <summary>Takes every colour of <paramref name="other"/>: the session's palette switches variant in place, so every holder of it sees the new one.</summary>
    public void CopyFrom(Palette other)
    {
        // Nothing is raised when the colours change. A caller that wants to re-tint only what
        // differs has to keep the result of Semantic or Copy from before this call.
        mainColor = other.mainColor;
        questionBackgroundColor = other.questionBackgroundColor;
        questionTextColor = other.questionTextColor;
        playerColor = other.playerColor;
        opponentColor = other.opponentColor;
        playerSecondaryColor = other.playerSecondaryColor;
        opponentSecondaryColor = other.opponentSecondaryColor;
        playerTextColor = other.playerTextColor;
        opponentTextColor = other.opponentTextColor;
        correctColor = other.correctColor;
        incorrectColor = other.incorrectColor;
        answerPanelBackgroundColor = other.answerPanelBackgroundColor;
        foregroundTextColor = other.foregroundTextColor;
        leaderboardTextColorPlayer = other.leaderboardTextColorPlayer;
        leaderboardTextColorOpponent = other.leaderboardTextColorOpponent;
        leaderboardContrastColor = other.leaderboardContrastColor;
        profileBackgroundColor = other.profileBackgroundColor;
        bottomBarColor = other.bottomBarColor;
        // The flag travels with the colours, so a palette switched back to normal also stops
        // reporting itself as colour-safe. Semantic does not list it.
        IsColourSafe = other.IsColourSafe;
    }

    /// <summary>A palette with the same colours.</summary>
    public Palette Copy()
    {
        var copy = new Palette();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Every semantic colour by its name, for comparing two palettes (the screens re-tint what changed).</summary>
    public IReadOnlyList<(string Name, Color Color)> Semantic() =>
    [
        (nameof(mainColor), mainColor), (nameof(questionBackgroundColor), questionBackgroundColor), (nameof(questionTextColor), questionTextColor),
        (nameof(playerColor), playerColor), (nameof(opponentColor), opponentColor), (nameof(playerSecondaryColor), playerSecondaryColor),
        (nameof(opponentSecondaryColor), opponentSecondaryColor), (nameof(playerTextColor), playerTextColor), (nameof(opponentTextColor), opponentTextColor),
        (nameof(correctColor), correctColor), (nameof(incorrectColor), incorrectColor), (nameof(answerPanelBackgroundColor), answerPanelBackgroundColor),
        (nameof(foregroundTextColor), foregroundTextColor), (nameof(leaderboardTextColorPlayer), leaderboardTextColorPlayer),
        (nameof(leaderboardTextColorOpponent), leaderboardTextColorOpponent), (nameof(leaderboardContrastColor), leaderboardContrastColor),
        (nameof(profileBackgroundColor), profileBackgroundColor), (nameof(bottomBarColor), bottomBarColor),
    ];

    /// <summary>
    /// Turns the listed failures into a log entry and false, so Load can choose what to fall back
    /// to. On false the colours are those from before the call.
    /// </summary>
    private bool TryRead(IResources resources, string path, ILog log, bool partial)
    {
        try
        {
            // A null text is turned into an exception so that a missing resource takes the same
            // logged path as a malformed one.
            Read(resources.LoadText(path) ?? throw new InvalidDataException("the resource is missing"), partial);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log.Error("Palette: cannot read \"" + path + "\": " + e.Message);
            return false;
        }
    }

    /// <summary>0.299 red + 0.587 green + 0.114 blue above 0.55: dark text reads better on it.</summary>
    public static bool IsLightColor(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.55f;

    // A variant (partial) names only the colours it changes; the others keep the values read before.
    private void Read(string text, bool partial)
    {
        // The document is disposed when Read returns, so its elements must not be kept; the local
        // functions below convert them to colours before then.
        using var json = JsonDocument.Parse(text);
        var colors = json.RootElement.GetProperty("colors");
        // A snapshot of the colours before this pass, keyed by property name and not by JSON key.
        // Only a partial read looks anything up in it.
        var current = Semantic().ToDictionary(c => c.Name, c => c.Color, StringComparer.Ordinal);
        // Throws for an absent key, a JSON null or a value that is not a string, and TryRead
        // catches each of these. One bad entry therefore rejects the whole file, in a variant too.
        Color Hex(string name) => HexToColorConverter.HexToColor(colors.GetProperty(name).GetString()
            ?? throw new InvalidDataException("\"" + name + "\" is not a colour text"));
        // In a full read an absent key fails inside Hex. In a partial read it keeps the earlier
        // colour: without "questionPanel", KeyToMember gives "questionBackgroundColor" and the
        // snapshot gives its value.
        Color Key(string name) => !partial || colors.TryGetProperty(name, out _) ? Hex(name) : current[KeyToMember[name]];
        // right and wrong have keys of their own; a palette without them keeps the swatches
        Color Verdict(string name, Color fallback) => colors.TryGetProperty(name, out _) ? Hex(name) : partial ? current[KeyToMember[name]] : fallback;

        // Each value goes into a local first. Assigning the properties directly would leave a
        // half-changed palette if a later key threw.
        var main = Key("mainColor");
        var question = Key("questionPanel");
        var player = Key("playerMainColor");
        var opponent = Key("opponentMainColor");
        var playerSecondary = Key("playerSecondaryColor");
        var opponentSecondary = Key("opponentSecondaryColor");
        var playerText = Key("textPlayer");
        var opponentText = Key("textOpponent");
        var answerPanel = Key("answerPanel");
        var foreground = Key("textBlackWhite");
        var leaderboardPlayer = Key("textLeaderboardPlayer");
        var leaderboardOpponent = Key("textLeaderboardOpponent");
        var leaderboardBar = Key("leaderboardListBar");
        var profile = Key("profileBackground");
        var bottomBar = Key("bottomBar");
        // With "correct" absent, a full read gives GR1, while a variant keeps the colour the
        // customer's file gave, not the swatch.
        var correct = Verdict("correct", GR1);
        var incorrect = Verdict("incorrect", N1);

        mainColor = main;
        questionBackgroundColor = question;
        // Recomputed on each read, so a variant that changes only the question panel still gets
        // matching text. With channels from 0 to 1, a 5AC1E5 panel scores about 0.65 and gets
        // black text; E85642 scores about 0.50 and gets white.
        questionTextColor = IsLightColor(question) ? Color.Black : Color.White;
        playerColor = player;
        opponentColor = opponent;
        playerSecondaryColor = playerSecondary;
        opponentSecondaryColor = opponentSecondary;
        playerTextColor = playerText;
        opponentTextColor = opponentText;
        answerPanelBackgroundColor = answerPanel;
        foregroundTextColor = foreground;
        leaderboardTextColorPlayer = leaderboardPlayer;
        leaderboardTextColorOpponent = leaderboardOpponent;
        leaderboardContrastColor = leaderboardBar;
        profileBackgroundColor = profile;
        bottomBarColor = bottomBar;
        correctColor = correct;
        incorrectColor = incorrect;
    }

    /// <summary>
    /// Maps each JSON key to the property it fills, for keys a variant leaves out. An entry missing
    /// here goes unnoticed in a full read, but a variant that omits that key then fails with
    /// KeyNotFoundException and is dropped as a whole. Static fields are initialised in textual
    /// order, so a static field above this one must not load a variant while it is being
    /// initialised.
    /// </summary>
    private static readonly FrozenDictionary<string, string> KeyToMember = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["mainColor"] = nameof(mainColor), ["questionPanel"] = nameof(questionBackgroundColor), ["playerMainColor"] = nameof(playerColor),
        ["opponentMainColor"] = nameof(opponentColor), ["playerSecondaryColor"] = nameof(playerSecondaryColor),
        ["opponentSecondaryColor"] = nameof(opponentSecondaryColor), ["textPlayer"] = nameof(playerTextColor), ["textOpponent"] = nameof(opponentTextColor),
        ["answerPanel"] = nameof(answerPanelBackgroundColor), ["textBlackWhite"] = nameof(foregroundTextColor),
        ["textLeaderboardPlayer"] = nameof(leaderboardTextColorPlayer), ["textLeaderboardOpponent"] = nameof(leaderboardTextColorOpponent),
        ["leaderboardListBar"] = nameof(leaderboardContrastColor), ["profileBackground"] = nameof(profileBackgroundColor), ["bottomBar"] = nameof(bottomBarColor),
        ["correct"] = nameof(correctColor), ["incorrect"] = nameof(incorrectColor),
    }.ToFrozenDictionary(StringComparer.Ordinal);
}
