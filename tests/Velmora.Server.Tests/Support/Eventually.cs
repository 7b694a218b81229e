/*
 * Polls a condition about every 10 ms, the first time at once, and fails the test if it is still
 * false past the deadline.
 */
namespace Velmora.Server.Tests.Support;

public static class Eventually
{
    /// <summary>Waits (in real time, a few seconds at most) until the condition holds.</summary>
    public static async Task True(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) Assert.Fail("the condition did not come true in time");
            await Task.Delay(10);
        }
    }

    public static async Task True(Func<Task<bool>> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            // The deadline is looked at only between calls, so a condition that hangs is not cut
            // off here.
            if (DateTime.UtcNow > until) Assert.Fail("the condition did not come true in time");
            await Task.Delay(10);
        }
    }
}
