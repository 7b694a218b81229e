using Velmora.Client.Platform;

namespace Velmora.Client.Tests.Platform;

public sealed class SystemBrowserTests
{
    // the desktop's opener starts whatever program handles an address: only web pages may reach it
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:player@example.org")]
    public void Only_web_addresses_are_handed_to_the_desktops_opener(string address) =>
        Assert.Throws<ArgumentException>(() => new SystemBrowser().Open(new Uri(address)));
}
