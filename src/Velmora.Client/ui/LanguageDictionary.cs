using System.Text.Json;
using System.Text.RegularExpressions;
using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Engine.Services.Http;

namespace Velmora.Client.Ui;

/// <summary>
/// The texts of every <see cref="LocalizationStrings"/> key, downloaded from the service in the
/// device's language. One per client; <see cref="Install"/> makes it the source of
/// <c>LocalizationStrings.X.Value()</c>.
/// </summary>
public sealed class LanguageDictionary : ILocalizedTexts
{
    public const string ParseFailure = "Exception caught while parsing language dictionary. Exception: ";
    public const string MissingKey = "No translation: ";

    // The service does not check these two path values: the texts are the same for every player, and
    // a key or credential shipped inside a client would be no secret. They only fill the address's shape.
    private const string AppId = "velmora";
    private const string Credential = "public";

    private static readonly string[] KeyNames = Enum.GetNames<LocalizationStrings>();

    private readonly ClientPlatform platform;
    private readonly Action<string, Action<HttpResult>> get;
    private Dictionary<string, string> dictionary = new(StringComparer.Ordinal);
    private Connection? connection;

    /// <summary>Starts the first download at once. <paramref name="get"/> replaces the client's HTTP GET (tests).</summary>
    public LanguageDictionary(ClientPlatform platform, Action<string, Action<HttpResult>>? get = null)
    {
        this.platform = platform;
        this.get = get ?? ((url, done) => FileManager.http.Get(url, done));
        Download();
    }

    /// <summary>The session's dictionary, if the host installed one.</summary>
    public static LanguageDictionary? instance
    {
        get => ClientSession.Current.dictionary;
        set => ClientSession.Current.dictionary = value;
    }

    /// <summary>Raised once, when the first dictionary has been parsed.</summary>
    // A field-like event adds and removes its handlers by compare-and-swap, so subscribing from
    // anywhere is safe while it is raised.
    public event Action? TranslationsLoaded;

    /// <summary>True once a dictionary has been parsed.</summary>
    public bool Loaded { get; private set; }

    /// <summary>True once a download finished without a transport error; no download is made after that.</summary>
    public bool hasLocalizationDict { get; private set; }

    /// <summary>The device language in the service's lower-case code ("de", "iw").</summary>
    public string PreferredLanguage => LanguageHelper.Get2LetterISOCodeFromSystemLanguage().ToLowerInvariant();

    /// <summary>
    /// The dictionary's address on the service the client talks to now (the preview service when the client
    /// was switched there): the socket's host, over HTTP; "" while the client has no settings.
    /// </summary>
    public string DictionaryURL
    {
        get
        {
            var socket = platform.Backend.Settings?.ActiveAddress ?? "";
            if (!Uri.TryCreate(socket, UriKind.Absolute, out var address)) return "";
            var http = new UriBuilder(address)
            {
                Scheme = address.Scheme == "wss" ? Uri.UriSchemeHttps : Uri.UriSchemeHttp,
                Port = address.IsDefaultPort ? -1 : address.Port,
                Path = "/callback/" + AppId + "/config/" + Credential,
                Query = "action=fetch&configType=localization&language=" + PreferredLanguage + "&characterEncoding=UTF-8",
            };
            return http.Uri.AbsoluteUri;
        }
    }

    /// <summary>Creates the client's dictionary, starts it and makes it the source of every text lookup.</summary>
    public static LanguageDictionary Install(ClientPlatform platform)
    {
        var created = new LanguageDictionary(platform);
        created.Start();
        instance = created;
        LocalizationStringsExt.texts = created;
        return created;
    }

    /// <summary>
    /// Retries on every new session until a download has come through: a client that started without a
    /// network gets its texts once the network is back.
    /// </summary>
    public void Start()
    {
        connection = ServerManager.Adapter.connection;
        connection.established += OnEstablished;
    }

    public void Stop()
    {
        if (connection is not null) connection.established -= OnEstablished;
        connection = null;
    }

    /// <summary>The text of <paramref name="key"/>; none before a dictionary is loaded or when it lacks the key.</summary>
    public string? Get(LocalizationStrings key) =>
        Loaded && dictionary.TryGetValue(key.ToString(), out var text) ? text : null;

    /// <summary>The text once a dictionary is loaded; "" for a key it lacks.</summary>
    public Promise<string> GetAsync(LocalizationStrings key)
    {
        if (Loaded) return Promise<string>.Resolved(Get(key) ?? "");
        var text = new Promise<string>();
        Action? once = null;
        once = () =>
        {
            TranslationsLoaded -= once;
            text.Resolve(Get(key) ?? "");
        };
        TranslationsLoaded += once;
        return text;
    }

    string ILocalizedTexts.Value(LocalizationStrings key) => Get(key) ?? "";

    Promise<string> ILocalizedTexts.ValueAsync(LocalizationStrings key) => GetAsync(key);

    internal void Download() => get(DictionaryURL, Received);

    /// <summary>Raised each time a dictionary arrived that replaced one already loaded (the interface language changed).</summary>
    public event Action? Reloaded;

    /// <summary>
    /// Downloads the dictionary again in the language the device speaks now; the texts on screen change
    /// once it has arrived, and stay as they are if it never does.
    /// </summary>
    public void Reload()
    {
        hasLocalizationDict = false;
        Download();
    }

    private void OnEstablished()
    {
        if (!hasLocalizationDict) Download();
    }

    private void Received(HttpResult answer)
    {
        var log = platform.Log;
        if (!answer.IsSuccess)
        {
            log.Error(answer.Error!);
            return;
        }
        // a body that arrived counts as the dictionary even if it does not parse: downloading it again
        // would only give the same body
        hasLocalizationDict = true;
        try
        {
            // The service escapes its texts once more than JSON needs, so the whole body is unescaped first.
            using var json = JsonDocument.Parse(Regex.Unescape(answer.Text));
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in json.RootElement.GetProperty("localization").EnumerateObject())
                texts[member.Name] = member.Value.GetString() ?? "";
            dictionary = texts;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or KeyNotFoundException or InvalidOperationException)
        {
            log.Error(ParseFailure + e.Message);
            return;
        }

        var first = !Loaded;
        Loaded = true;
        if (first) TranslationsLoaded?.Invoke();
        else Reloaded?.Invoke();

        foreach (var name in KeyNames)
            if (!dictionary.ContainsKey(name)) log.Error(MissingKey + name);
        log.Info("EnumString: " + string.Join(", ", dictionary.Keys));
    }
}
