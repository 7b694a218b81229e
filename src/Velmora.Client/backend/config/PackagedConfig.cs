using System.Xml;
using Velmora.Client.Platform;
using Velmora.Client.SignIn;
using Velmora.Engine.Services;

namespace Velmora.Client.Backend;

/// <summary>
/// The packaged configuration ("config" under "CustomerSpecific/"): which sign-in strategy the
/// build offers, the OpenID Connect environment, and three feature switches. An entry is any
/// element whose last attribute's value is the key and whose text is the value; from an
/// "oidcAcceptance" or "oidcProduction" element on, entries go to that section's map.
/// </summary>
public sealed class Config
{
    public const string ResourcePath = "CustomerSpecific/config";

    public readonly Dictionary<string, string> dictionary = [];
    public readonly Dictionary<string, string> oidcAcceptance = [];
    public readonly Dictionary<string, string> oidcProduction = [];

    /// <summary>The build's configuration, read once per session at first use.</summary>
    public static Config instance
    {
        get
        {
            var session = ClientSession.Current;
            if (session.packagedConfig is { } shared) return shared;
            var platform = session.Platform;
            return session.packagedConfig = FromXml(platform.Resources.LoadText(ResourcePath), platform.Log);
        }
    }

    /// <summary>
    /// Reads configuration XML. Any error (no text, broken XML, a key twice in one map) stops the
    /// reading and is logged; what was read until then stays.
    /// </summary>
    public static Config FromXml(string? xml, ILog log)
    {
        var config = new Config();
        if (xml is null)
        {
            log.Error("Config: no resource " + ResourcePath);
            return config;
        }
        try
        {
            config.Read(xml);
        }
        catch (Exception e) when (e is XmlException or ArgumentException)
        {
            log.Error("Config: " + e.Message);
        }
        return config;
    }

    private void Read(string xml)
    {
        // no document type, no external entities: the file is data, never instructions to fetch more
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        var key = "";
        var map = dictionary;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (reader.Name == "oidcAcceptance") map = oidcAcceptance;
                    else if (reader.Name == "oidcProduction") map = oidcProduction;
                    if (reader.MoveToFirstAttribute())
                    {
                        do key = reader.Value; while (reader.MoveToNextAttribute());
                        reader.MoveToElement();
                    }
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                    map.Add(key, reader.Value);
                    break;
            }
        }
    }

    public string GetLoginStrategyName() => dictionary.GetValueOrDefault("loginStrategy", "");

    /// <summary>A new sign-in strategy of the configured kind; register-or-login for any other name.</summary>
    public ILoginStrategy GetLoginStrategyObject() => GetLoginStrategyName() switch
    {
        "Login" => new Login(),
        "LoginByCode" => new LoginByCode(),
        "LoginByCodeAndUsername" => new LoginByCodeAndUsername(),
        "LoginByOIDC" => new LoginByOIDC(),
        "LoginOverrideOIDC" => new LoginOverrideOIDC(),
        _ => new RegisterOrLogin(),
    };

    /// <summary>The production map when "oidcEnvironment" is "production", the acceptance map otherwise.</summary>
    public Dictionary<string, string> GetOIDCConfig() =>
        dictionary.GetValueOrDefault("oidcEnvironment") == "production" ? oidcProduction : oidcAcceptance;

    public bool GetTutorialEnabled() => IsOn("tutorialEnabled");
    public bool GetAgreementPopUpEnabled() => IsOn("agreementPopUpEnabled");
    public bool GetInvitePlayersEnabled() => IsOn("invitePlayersEnabled");

    private bool IsOn(string key) => dictionary.GetValueOrDefault(key) == "true";
}
