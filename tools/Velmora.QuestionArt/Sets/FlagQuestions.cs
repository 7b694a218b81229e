/*
 * Builds geography questions about flags in English and German, in two forms: one flag with
 * country names as answers, and one description with four flags as answers. Two tables hold the
 * questions and refer to countries by key, while a shared dictionary supplies the names, flag
 * design and proportions for those keys. All walks the first table and then the second with one
 * running number, and Shown wraps a flag as a picture that is drawn later through a callback.
 * Since the tables hold plain strings, a misspelt key shows up only when the questions are
 * enumerated.
 */
using Velmora.QuestionArt.Drawing;

namespace Velmora.QuestionArt.Sets;

/// <summary>Geography: which country a flag belongs to, and which of four flags fits a description.</summary>
public static class FlagQuestions
{
    /// <summary>
    /// Names are stored as they read inside a sentence, with the article where the country takes
    /// one ("the Netherlands", "die Schweiz"), and Capitalised adapts them for use as answers.
    /// Aspect is the flag's width divided by its height: 2 for Ireland, 1 for the square Swiss
    /// flag, and 1.5 when an entry leaves it out.
    /// </summary>
    private sealed record Country(string En, string De, Flags.Design Design, float Aspect = 1.5f);

    /// <summary>
    /// The keys are used by both question tables and also become part of the picture names, so
    /// renaming one means changing it in the tables and renames its pictures. Colours are written
    /// as 0xRRGGBB without alpha. The numbers in Bands are relative heights: Colombia's 2, 1, 1
    /// give yellow half the flag, as its feedback text says, and Thailand's 1, 1, 2, 1, 1 give blue
    /// a third. A key entered twice raises no error here, because the indexer form lets the later
    /// entry replace the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Country> Countries = new()
    {
        ["france"] = new("France", "Frankreich", Flags.Vertical(0x0055A4, 0xFFFFFF, 0xEF4135)),
        ["italy"] = new("Italy", "Italien", Flags.Vertical(0x009246, 0xFFFFFF, 0xCE2B37)),
        ["ireland"] = new("Ireland", "Irland", Flags.Vertical(0x169B62, 0xFFFFFF, 0xFF883E), 2f),
        ["belgium"] = new("Belgium", "Belgien", Flags.Vertical(0x000000, 0xFDDA24, 0xEF3340), 15f / 13f),
        ["germany"] = new("Germany", "Deutschland", Flags.Horizontal(0x000000, 0xDD0000, 0xFFCE00), 5f / 3f),
        ["netherlands"] = new("the Netherlands", "die Niederlande", Flags.Horizontal(0xAE1C28, 0xFFFFFF, 0x21468B)),
        ["austria"] = new("Austria", "Österreich", Flags.Horizontal(0xED2939, 0xFFFFFF, 0xED2939)),
        ["hungary"] = new("Hungary", "Ungarn", Flags.Horizontal(0xCE2939, 0xFFFFFF, 0x477050), 2f),
        ["russia"] = new("Russia", "Russland", Flags.Horizontal(0xFFFFFF, 0x0039A6, 0xD52B1E)),
        ["bulgaria"] = new("Bulgaria", "Bulgarien", Flags.Horizontal(0xFFFFFF, 0x00966E, 0xD62612), 5f / 3f),
        ["lithuania"] = new("Lithuania", "Litauen", Flags.Horizontal(0xFDB913, 0x006A44, 0xC1272D), 5f / 3f),
        ["estonia"] = new("Estonia", "Estland", Flags.Horizontal(0x0072CE, 0x000000, 0xFFFFFF), 11f / 7f),
        ["ukraine"] = new("Ukraine", "die Ukraine", Flags.Horizontal(0x0057B7, 0xFFD700)),
        ["poland"] = new("Poland", "Polen", Flags.Horizontal(0xFFFFFF, 0xDC143C), 8f / 5f),
        ["japan"] = new("Japan", "Japan", Flags.Disc(0xFFFFFF, 0xBC002D, 0.5f, 0.3f)),
        ["bangladesh"] = new("Bangladesh", "Bangladesch", Flags.Disc(0x006A4E, 0xF42A41, 0.45f, 1f / 3f), 5f / 3f),
        ["sweden"] = new("Sweden", "Schweden", Flags.NordicCross(0x006AA7, 0xFECC00), 1.6f),
        ["denmark"] = new("Denmark", "Dänemark", Flags.NordicCross(0xC8102E, 0xFFFFFF), 37f / 28f),
        ["finland"] = new("Finland", "Finnland", Flags.NordicCross(0xFFFFFF, 0x002F6C), 18f / 11f),
        ["norway"] = new("Norway", "Norwegen", Flags.NordicCross(0xBA0C2F, 0xFFFFFF, 0x00205B), 22f / 16f),
        ["switzerland"] = new("Switzerland", "die Schweiz", Flags.SwissCross(), 1f),
        ["nigeria"] = new("Nigeria", "Nigeria", Flags.Vertical(0x008751, 0xFFFFFF, 0x008751), 2f),
        ["peru"] = new("Peru", "Peru", Flags.Vertical(0xD91023, 0xFFFFFF, 0xD91023)),
        ["colombia"] = new("Colombia", "Kolumbien", Flags.Bands((0xFCD116, 2), (0x003893, 1), (0xCE1126, 1))),
        ["thailand"] = new("Thailand", "Thailand", Flags.Bands((0xA51931, 1), (0xF4F5F8, 1), (0x2D2A4A, 2), (0xF4F5F8, 1), (0xA51931, 1))),
        ["czechia"] = new("Czechia", "Tschechien", Flags.CzechWedge()),
        ["greece"] = new("Greece", "Griechenland", Flags.Greek()),
    };

    // flag shown, three other countries as wrong answers, and why the flag is that country's
    private static readonly (string Flag, string[] Wrong, int Difficulty, string En, string De)[] WhichCountry =
    [
        ("france", ["netherlands", "russia", "italy"], 1,
            "France's tricolour has upright stripes of blue, white and red, with the blue at the flagpole.",
            "Die französische Trikolore hat senkrechte Streifen in Blau, Weiß und Rot, das Blau am Mast."),
        ("italy", ["ireland", "hungary", "bulgaria"], 1,
            "Italy's flag is an upright tricolour of green, white and red, with the green at the flagpole.",
            "Italiens Flagge ist eine senkrechte Trikolore in Grün, Weiß und Rot, das Grün am Mast."),
        ("ireland", ["italy", "nigeria", "hungary"], 2,
            "Ireland's flag has upright green, white and orange stripes: green and orange for two traditions, white for peace between them.",
            "Irlands Flagge hat senkrechte Streifen in Grün, Weiß und Orange: zwei Traditionen und das Weiß für den Frieden zwischen ihnen."),
        ("belgium", ["germany", "colombia", "lithuania"], 2,
            "Belgium's tricolour stands upright in black, yellow and red; Germany uses similar colours in horizontal bands.",
            "Belgiens Trikolore steht senkrecht in Schwarz, Gelb und Rot; Deutschland nutzt ähnliche Farben in waagerechten Streifen."),
        ("germany", ["belgium", "austria", "lithuania"], 1,
            "Germany's flag has three horizontal bands of black, red and gold.",
            "Die deutsche Flagge hat drei waagerechte Streifen in Schwarz, Rot und Gold."),
        ("netherlands", ["france", "russia", "thailand"], 1,
            "The Dutch flag has horizontal bands of red, white and blue; France uses the same colours in upright stripes.",
            "Die niederländische Flagge hat waagerechte Streifen in Rot, Weiß und Blau; Frankreich zeigt dieselben Farben senkrecht."),
        ("austria", ["poland", "denmark", "peru"], 2,
            "Austria's flag is red, white and red in horizontal bands; Peru's is red, white and red in upright stripes.",
            "Österreichs Flagge ist rot-weiß-rot in waagerechten Streifen; die Perus zeigt Rot-Weiß-Rot senkrecht."),
        ("hungary", ["italy", "bulgaria", "ireland"], 2,
            "Hungary's flag has horizontal bands of red, white and green, with the red on top.",
            "Ungarns Flagge hat waagerechte Streifen in Rot, Weiß und Grün, das Rot oben."),
        ("russia", ["netherlands", "france", "czechia"], 1,
            "Russia's flag has horizontal bands of white, blue and red, with the white on top.",
            "Russlands Flagge hat waagerechte Streifen in Weiß, Blau und Rot, das Weiß oben."),
        ("bulgaria", ["hungary", "italy", "lithuania"], 3,
            "Bulgaria's flag has horizontal bands of white, green and red, with the white on top.",
            "Bulgariens Flagge hat waagerechte Streifen in Weiß, Grün und Rot, das Weiß oben."),
        ("lithuania", ["bulgaria", "hungary", "colombia"], 3,
            "Lithuania's flag has horizontal bands of yellow, green and red, with the yellow on top.",
            "Litauens Flagge hat waagerechte Streifen in Gelb, Grün und Rot, das Gelb oben."),
        ("estonia", ["finland", "russia", "greece"], 3,
            "Estonia's flag has horizontal bands of blue, black and white.",
            "Estlands Flagge hat waagerechte Streifen in Blau, Schwarz und Weiß."),
        ("ukraine", ["sweden", "poland", "colombia"], 1,
            "Ukraine's flag has two equal horizontal bands: blue above yellow, often read as sky over fields of grain.",
            "Die Flagge der Ukraine hat zwei gleich breite Streifen: Blau über Gelb, oft als Himmel über Kornfeldern gedeutet."),
        ("poland", ["austria", "japan", "denmark"], 2,
            "Poland's flag is white above red; Indonesia and Monaco use the same colours the other way round.",
            "Polens Flagge ist oben weiß und unten rot; Indonesien und Monaco tragen dieselben Farben umgekehrt."),
        ("japan", ["bangladesh", "switzerland", "poland"], 1,
            "Japan's flag shows a red disc, the sun, in the middle of a white field.",
            "Japans Flagge zeigt eine rote Scheibe, die Sonne, in der Mitte eines weißen Feldes."),
        ("bangladesh", ["japan", "nigeria", "switzerland"], 2,
            "Bangladesh's flag shows a red disc on green, set slightly towards the flagpole.",
            "Die Flagge Bangladeschs zeigt eine rote Scheibe auf Grün, etwas zum Mast hin versetzt."),
        ("sweden", ["finland", "denmark", "ukraine"], 1,
            "Sweden's flag has a yellow Nordic cross on a blue field.",
            "Schwedens Flagge zeigt ein gelbes skandinavisches Kreuz auf blauem Grund."),
        ("denmark", ["switzerland", "norway", "austria"], 2,
            "Denmark's flag is a white Nordic cross on red, one of the oldest national flags still in use.",
            "Dänemarks Flagge ist ein weißes skandinavisches Kreuz auf Rot, eine der ältesten noch genutzten Nationalflaggen."),
        ("finland", ["sweden", "greece", "estonia"], 1,
            "Finland's flag has a blue Nordic cross on white.",
            "Finnlands Flagge zeigt ein blaues skandinavisches Kreuz auf Weiß."),
        ("norway", ["denmark", "sweden", "finland"], 2,
            "Norway's flag has a blue cross edged in white on a red field.",
            "Norwegens Flagge zeigt ein weiß umrandetes blaues Kreuz auf rotem Grund."),
        ("switzerland", ["denmark", "austria", "japan"], 1,
            "Switzerland's flag is square: a white cross standing free in the middle of a red field.",
            "Die Schweizer Flagge ist quadratisch: ein frei stehendes weißes Kreuz mitten auf rotem Grund."),
        ("nigeria", ["ireland", "italy", "peru"], 2,
            "Nigeria's flag has three upright bands: green, white and green.",
            "Nigerias Flagge hat drei senkrechte Streifen: Grün, Weiß und Grün."),
        ("peru", ["austria", "poland", "nigeria"], 3,
            "Peru's flag has upright red, white and red stripes; Austria shows the same colours lying flat.",
            "Perus Flagge hat senkrechte Streifen in Rot, Weiß und Rot; Österreich zeigt dieselben Farben waagerecht."),
        ("colombia", ["lithuania", "ukraine", "belgium"], 2,
            "Colombia's flag is yellow, blue and red, with the yellow band as tall as the other two together.",
            "Kolumbiens Flagge ist gelb, blau und rot, wobei das Gelb so hoch ist wie die anderen beiden zusammen."),
        ("thailand", ["netherlands", "russia", "france"], 2,
            "Thailand's flag has red, white, blue, white and red bands, the blue one twice as tall as the others.",
            "Thailands Flagge hat Streifen in Rot, Weiß, Blau, Weiß und Rot, der blaue doppelt so hoch wie die anderen."),
        ("czechia", ["poland", "russia", "greece"], 2,
            "The Czech flag is white over red with a blue wedge reaching from the flagpole to the middle.",
            "Die tschechische Flagge ist weiß über rot mit einem blauen Keil, der vom Mast bis zur Mitte reicht."),
        ("greece", ["finland", "estonia", "sweden"], 2,
            "Greece's flag has nine blue and white stripes and a white cross in the blue corner.",
            "Griechenlands Flagge hat neun blaue und weiße Streifen und ein weißes Kreuz im blauen Feld am Mast."),
    ];

    // a description, the flag that fits it, and three that do not
    private static readonly (string En, string De, string Right, string[] Wrong, string FeedbackEn, string FeedbackDe)[] WhichFlag =
    [
        ("Which of these flags belongs to a Nordic country?", "Welche dieser Flaggen gehört zu einem nordischen Land?",
            "finland", ["italy", "japan", "austria"],
            "Finland is a Nordic country; like the other Nordic countries it flies a cross set towards the flagpole.",
            "Finnland ist ein nordisches Land und trägt wie die anderen nordischen Länder ein zum Mast versetztes Kreuz."),
        ("Which of these flags is the flag of an island nation in the Pacific?", "Welche dieser Flaggen gehört zu einem Inselstaat im Pazifik?",
            "japan", ["germany", "switzerland", "hungary"],
            "Japan is made up of islands in the Pacific Ocean; its flag shows the rising sun.",
            "Japan besteht aus Inseln im Pazifik; seine Flagge zeigt die aufgehende Sonne."),
        ("Which of these flags belongs to a country in South America?", "Welche dieser Flaggen gehört zu einem Land in Südamerika?",
            "colombia", ["belgium", "ukraine", "bulgaria"],
            "Colombia lies in the north-west of South America, on both the Caribbean and the Pacific.",
            "Kolumbien liegt im Nordwesten Südamerikas, an der Karibik und am Pazifik."),
        ("Which of these flags belongs to a landlocked country?", "Welche dieser Flaggen gehört zu einem Land ohne Meerzugang?",
            "austria", ["italy", "greece", "denmark"],
            "Austria has no coast; its neighbours surround it on every side.",
            "Österreich hat keine Küste; seine Nachbarländer umgeben es von allen Seiten."),
        ("Which of these flags belongs to a country in Africa?", "Welche dieser Flaggen gehört zu einem Land in Afrika?",
            "nigeria", ["ireland", "peru", "czechia"],
            "Nigeria lies in West Africa, on the Gulf of Guinea.",
            "Nigeria liegt in Westafrika am Golf von Guinea."),
    ];

    /// <summary>
    /// Runs lazily, so the lookups happen while the caller iterates and an unknown key throws
    /// KeyNotFoundException at the row that uses it. The flags themselves are drawn later still,
    /// when a picture's callback is invoked. Unlike a set that is handed its first number, this one
    /// fixes its own range, and a caller has to keep other geography questions out of it.
    /// </summary>
    public static IEnumerable<PictureQuestion> All()
    {
        // One counter serves both tables: the 27 rows of the first take 101 to 127 and the 5 rows
        // of the second take 128 to 132. Numbers follow from position alone, so a row inserted or
        // moved in the middle renumbers the rows after it, including the whole second table.
        // Adding at the end of the second table leaves existing numbers as they are.
        var number = 101;
        // The wrong answers are keys into the same dictionary as the right one, so a country can
        // serve as a wrong answer only once it has an entry there, complete with a design, even
        // though this form of question shows just its name.
        foreach (var (flag, wrong, difficulty, feedbackEn, feedbackDe) in WhichCountry)
        {
            // Looked up once for the two names; the picture gets the key instead and finds the
            // design again when it is drawn.
            var country = Countries[flag];
            // The English and German wrong answers are both projected from the same key array, so
            // they stay in the same order and entry i means the same country in both languages.
            // For the Netherlands the right answers become "The Netherlands" and "Die
            // Niederlande".
            yield return new PictureQuestion("geography", number++, difficulty,
                new Texts("Which country does this flag belong to?", Capitalised(country.En), wrong.Select(w => Capitalised(Countries[w].En)).ToArray(), feedbackEn),
                new Texts("Zu welchem Land gehört diese Flagge?", Capitalised(country.De), wrong.Select(w => Capitalised(Countries[w].De)).ToArray(), feedbackDe),
                [Shown(flag, Picture.Width, Picture.Height)]);
        }
        // Here the four flags are the answers, and their order matters: the right one comes first
        // and the wrong ones follow in table order, which is the order of the names in both texts.
        // Picture i therefore belongs to answer i, with the right name ahead of the wrong ones,
        // and sorting or shuffling one list alone would break that match. The rows carry no
        // difficulty of their own, so each gets 1. The country names are still passed along in the
        // texts, although the choice is made between pictures.
        foreach (var (en, de, right, wrong, feedbackEn, feedbackDe) in WhichFlag)
            yield return new PictureQuestion("geography", number++, 1,
                new Texts(en, Capitalised(Countries[right].En), wrong.Select(w => Capitalised(Countries[w].En)).ToArray(), feedbackEn),
                new Texts(de, Capitalised(Countries[right].De), wrong.Select(w => Capitalised(Countries[w].De)).ToArray(), feedbackDe),
                new[] { right }.Concat(wrong).Select(c => Shown(c, 360, 240)).ToList(), PicturesAreAnswers: true);
    }

    /// <summary>
    /// The suffix keeps the two sizes of one flag apart: Finland is flag_finland as a full picture
    /// and flag_finland_small at 360 by 240. Within one size the name depends on the country alone,
    /// so Italy, a wrong answer in two of the description questions, yields the same name and the
    /// same drawing both times. The design is looked up inside the callback, so the dictionary is
    /// read on each draw.
    /// </summary>
    private static DrawnPicture Shown(string country, int width, int height) =>
        new($"flag_{country}{(width < Picture.Width ? "_small" : "")}", width, height,
            (canvas, bounds) => Flags.OnCard(canvas, bounds, Countries[country].Design, Countries[country].Aspect));

    /// <summary>
    /// Raises just the first letter, so "the Netherlands" becomes "The Netherlands" while names
    /// that already start with a capital stay unchanged. The invariant form keeps the result
    /// independent of the machine's language settings. The name must have at least one character,
    /// because name[0] throws on an empty string.
    /// </summary>
    private static string Capitalised(string name) => char.ToUpperInvariant(name[0]) + name[1..];
}
