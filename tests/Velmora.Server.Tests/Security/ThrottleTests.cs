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

    [Fact]
    public void An_attempt_counts_as_failed_until_it_succeeds_and_a_success_does_not_count_against_the_address()
    {
        var throttle = new LoginThrottle(new AccountSettings { MaxFailedLoginsPerAddress = 3, MaxFailedLoginsPerName = 2 },
            new FakeTimeProvider(DateTimeOffset.UnixEpoch));

        for (var i = 0; i < 5; i++) throttle.Succeeded(throttle.Begin($"player{i}", "198.51.100.7")!);
        var first = throttle.Begin("kim", "198.51.100.7");
        var second = throttle.Begin("kim", "198.51.100.7");
        var third = throttle.Begin("kim", "198.51.100.7");

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Null(third);
        Assert.False(throttle.IsLocked("lena", "198.51.100.7"));
    }
}
