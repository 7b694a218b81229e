using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Client.Platform;

/// <summary>
/// The backend client's settings record (packaged at "CustomerSpecific/GameSparksSettings"). It
/// holds the service's addresses, never a key or secret: a secret shipped with an app is none.
/// </summary>
public sealed record ClientSettings
{
    /// <summary>The production service's socket address ("wss://host/ws").</summary>
    public string ServiceAddress { get; init; } = "";

    /// <summary>The preview service's socket address, used for the store-review accounts.</summary>
    public string PreviewServiceAddress { get; init; } = "";

    /// <summary>True: talk to the preview service.</summary>
    public bool PreviewBuild { get; init; }

    /// <summary>How long a request waits for its answer before it fails with "timeout".</summary>
    public double RequestTimeoutSeconds { get; init; } = 10;

    /// <summary>
    /// The password every code and name account is registered and signed in with (the code or name
    /// is the credential). A deployment setting: it must match the accounts that already exist.
    /// </summary>
    public string DefaultAccountPassword { get; init; } = "";

    /// <summary>The address the client connects to now.</summary>
    [JsonIgnore]
    public string ActiveAddress => PreviewBuild && PreviewServiceAddress.Length > 0 ? PreviewServiceAddress : ServiceAddress;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the record; throws <see cref="JsonException"/> when the text is none.</summary>
    public static ClientSettings Parse(string json) =>
        JsonSerializer.Deserialize<ClientSettings>(json, Options) ?? throw new JsonException("the settings record is null");

    // the password never appears in a log line, even when a record is printed
    public override string ToString() =>
        $"ClientSettings {{ ServiceAddress = {ServiceAddress}, PreviewServiceAddress = {PreviewServiceAddress}, PreviewBuild = {PreviewBuild} }}";
}
