using Microsoft.Extensions.Time.Testing;
using Velmora.Server.Accounts;
using Velmora.Server.Settings;

namespace Velmora.Server.Tests.Security;

public class ThrottleTests
{
    // three failures from the first addresses, then a sign-in from the last one
    [Theory]
    [InlineData(true, "2001:db8:1:2::1", "2001:db8:1:2::2", "2001:db8:1:2:ffff:ffff:ffff:ffff", "2001:db8:1:2:abcd::9")]
    [InlineData(true, "::ffff:198.51.100.7", "198.51.100.7", "::ffff:198.51.100.7", "198.51.100.7")]
    [InlineData(false, "2001:db8:1:2::1", "2001:db8:1:2::2", "2001:db8:1:2::3", "2001:db8:1:3::1")]
    [InlineData(false, "198.51.100.7", "198.51.100.7", "198.51.100.7", "198.51.100.8")]
    public void Failures_count_per_client_network_not_per_spelling_of_its_address(bool locked, string first, string second, string third,
        string signingIn)
    {
        var throttle = new LoginThrottle(new AccountSettings { MaxFailedLoginsPerAddress = 3, MaxFailedLoginsPerName = 100 },
            new FakeTimeProvider(DateTimeOffset.UnixEpoch));

        foreach (var (address, i) in new[] { first, second, third }.Select((a, i) => (a, i)))
            throttle.RecordFailure($"guess{i}", address);

        Assert.Equal(locked, throttle.IsLocked("someone", signingIn));
    }
}
