/*
 * Checks how the packaged XML configuration is read and which choices follow from it: the sign-in
 * strategy, the feature switches and the OIDC map. Each test parses a small document with
 * Config.FromXml and looks at the resulting dictionaries, getters and logged errors. Faults in the
 * input do not throw; they are logged, and the config keeps what was read up to then.
 */
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Config = Velmora.Client.Backend.Config;

namespace Velmora.Client.Tests.Backend;

public sealed class PackagedConfigTests
{
    /// <summary>
    /// Each oddity here is checked below: a second attribute before the key, True with a capital,
    /// and an empty LogoutUrl.
    /// </summary>
    private const string Fixture = """
        <?xml version="1.0" encoding="utf-8"?>
        <config>
          <entry key="loginStrategy">LoginByCode</entry>
          <entry name="ignored" key="oidcEnvironment">production</entry>
          <entry key="tutorialEnabled">True</entry>
          <entry key="agreementPopUpEnabled">true</entry>
          <entry key="invitePlayersEnabled">false</entry>
          <oidcAcceptance>
            <entry key="ClientID">acceptance-client</entry>
            <entry key="LogoutUrl"></entry>
          </oidcAcceptance>
          <oidcProduction>
            <entry key="ClientID">production-client</entry>
          </oidcProduction>
        </config>
        """;

    [Fact]
    public void Entries_are_keyed_by_their_last_attribute_and_the_switches_need_exactly_true()
    {
        var log = new TestLog();
        var config = Config.FromXml(Fixture, log);

        Assert.Equal("LoginByCode", config.GetLoginStrategyName());
        Assert.Equal("production", config.dictionary["oidcEnvironment"]);
        // The file says True, and only lower-case true switches a feature on.
        Assert.False(config.GetTutorialEnabled());
        Assert.True(config.GetAgreementPopUpEnabled());
        Assert.False(config.GetInvitePlayersEnabled());
        Assert.Equal("production-client", config.GetOIDCConfig()["ClientID"]);
        // The LogoutUrl entry has no text and therefore leaves no key.
        Assert.Equal(["ClientID"], config.oidcAcceptance.Keys);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Names are matched with their case, so loginbycode falls back to RegisterOrLogin, as does a
    /// file without the entry. IsType demands the exact class, so a subclass would not pass.
    /// </summary>
    [Theory]
    [InlineData("Login", typeof(Login))]
    [InlineData("LoginByCode", typeof(LoginByCode))]
    [InlineData("LoginByCodeAndUsername", typeof(LoginByCodeAndUsername))]
    [InlineData("LoginByOIDC", typeof(LoginByOIDC))]
    [InlineData("LoginOverrideOIDC", typeof(LoginOverrideOIDC))]
    [InlineData("loginbycode", typeof(RegisterOrLogin))]
    [InlineData("RegisterOrLogin", typeof(RegisterOrLogin))]
    [InlineData(null, typeof(RegisterOrLogin))]
    public void The_strategy_is_chosen_by_its_exact_name(string? name, Type strategy)
    {
        var entry = name is null ? "" : $"<e key=\"loginStrategy\">{name}</e>";
        var config = Config.FromXml($"<config>{entry}</config>", new TestLog());
        Assert.IsType(strategy, config.GetLoginStrategyObject());
    }

    /// <summary>
    /// In the first row the repeated key a is the fault, in the second the malformed tag of b.
    /// Reading stops there, so a keeps its first value 1 and b is never stored.
    /// </summary>
    [Theory]
    [InlineData("<config><e k=\"a\">1</e><e k=\"a\">2</e><e k=\"b\">3</e></config>")]
    [InlineData("<config><e k=\"a\">1</e><e k=\"b\" 3</e></config>")]
    public void A_broken_file_keeps_what_was_read_before_the_fault_and_logs_it(string xml)
    {
        var log = new TestLog();
        var config = Config.FromXml(xml, log);

        Assert.Equal("1", config.dictionary["a"]);
        Assert.False(config.dictionary.ContainsKey("b"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_document_type_is_refused_so_the_file_cannot_pull_in_other_files()
    {
        var log = new TestLog();
        var config = Config.FromXml("""<!DOCTYPE c [<!ENTITY x SYSTEM "file:///etc/hostname">]><c><e k="a">&x;</e></c>""", log);

        // The document type stands before the root element, so reading ends before any entry is
        // stored.
        Assert.Empty(config.dictionary);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_acceptance_map_serves_any_other_environment_and_a_missing_file_reads_as_empty()
    {
        // Production with a capital does not select the production map, so ClientID comes from the
        // acceptance one.
        var config = Config.FromXml("<c><e k=\"oidcEnvironment\">Production</e><oidcAcceptance><e k=\"ClientID\">a</e></oidcAcceptance></c>", new TestLog());
        Assert.Equal("a", config.GetOIDCConfig()["ClientID"]);

        var log = new TestLog();
        // Null text still gives a usable config with no entries, plus one logged error.
        Assert.Empty(Config.FromXml(null, log).dictionary);
        Assert.Single(log.Errors);
    }
}
