/*
 * Builds the paths of content files relative to the content folder. The same string is joined to
 * the folder to open a file and shown in faults, so Questions("history") serves as
 * "questions/history.json" in both roles, with a forward slash on any platform.
 */
namespace Velmora.Content.Loading;

/// <summary>Where each kind of content lives inside the content folder.</summary>
static class ContentFiles
{
    public const string RemoteConfig = "remote-config.json";
    public const string Languages = "languages.json";
    public const string InviteMessage = "invite-message.json";
    public const string XPThresholds = "xp-thresholds.json";
    public const string Topics = "topics.json";
    public const string GameRules = "game-rules.json";
    public const string TextsFolder = "texts";
    public const string QuestionsFolder = "questions";
    public const string PicturesFolder = "pictures";

    public static string Texts(string language) => $"{TextsFolder}/{language}.json";
    public static string Questions(string topicId) => $"{QuestionsFolder}/{topicId}.json";
    public static string Picture(string code) => $"{PicturesFolder}/{code}.png";
}
