/*
 * Drives LoginThrottle directly on a temporary store, with a clock that stands still so that no
 * failure grows old during a test. One test records failures from several addresses and asks
 * IsLocked about another; the other takes attempts through Begin and Succeeded.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Server.Accounts;
using Velmora.Server.Settings;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Security;

public class ThrottleTests
{
    // three failures from the first addresses, then a sign-in from the last one
    [Theory]
    [InlineData(true, "2001:db8:1:2::1", "2001:db8:1:2::2", "2001:db8:1:2:ffff:ffff:ffff:ffff", "2001:db8:1:2:abcd::9")]
    [InlineData(true, "::ffff:198.51.100.7", "198.51.100.7", "::ffff:198.51.100.7", "198.51.100.7")]
    [InlineData(false, "2001:db8:1:2::1", "2001:db8:1:2::2", "2001:db8:1:2::3", "2001:db8:1:3::1")]
    [InlineData(false, "198.51.100.7", "198.51.100.7", "198.51.100.7", "198.51.100.8")]
    public async Task Failures_count_per_client_network_not_per_spelling_of_its_address(bool locked, string first, string second, string third,
        string signingIn)
    {
        await using var store = await TempStore.Open();
        var throttle = new LoginThrottle(new AccountSettings { MaxFailedLoginsPerAddress = 3, MaxFailedLoginsPerName = 100 },
            new FakeTimeProvider(DateTimeOffset.UnixEpoch), store.Store);

        // Each failure uses another name, so only the address count can reach its limit of three.
        foreach (var (address, i) in new[] { first, second, third }.Select((a, i) => (a, i)))
            await throttle.RecordFailure($"guess{i}", address, None);

        Assert.Equal(locked, await throttle.IsLocked("someone", signingIn, None));
    }

    private static readonly CancellationToken None = CancellationToken.None;

    [Fact]
    public async Task An_attempt_counts_as_failed_until_it_succeeds_and_a_success_does_not_count_against_the_address()
    {
        await using var store = await TempStore.Open();
        var throttle = new LoginThrottle(new AccountSettings { MaxFailedLoginsPerAddress = 3, MaxFailedLoginsPerName = 2 },
            new FakeTimeProvider(DateTimeOffset.UnixEpoch), store.Store);

        // Five successes from one address exceed its limit of three, so Begin would refuse kim
        // below if they still counted.
        for (var i = 0; i < 5; i++) await throttle.Succeeded((await throttle.Begin($"player{i}", "198.51.100.7", None))!, None);
        var first = await throttle.Begin("kim", "198.51.100.7", None);
        var second = await throttle.Begin("kim", "198.51.100.7", None);
        var third = await throttle.Begin("kim", "198.51.100.7", None);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Null(third);
        // Kim's two open attempts stay under three; had the refused third been counted too, the
        // address would be locked.
        Assert.False(await throttle.IsLocked("lena", "198.51.100.7", None));
    }
}
