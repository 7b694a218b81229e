/*
 * Checks the text format of log lines and the log file's behaviour across openings. Both tests
 * pass in a fixed clock, so the time stamps can be compared exactly.
 */
using Velmora.Engine.Services.Logging;

namespace Velmora.Engine.Tests.Services;

public class LogTests
{
    private static readonly DateTimeOffset Noon = new(2024, 5, 1, 12, 4, 5, 123, TimeSpan.Zero);

    [Fact]
    public void Lines_carry_time_level_and_message_and_exceptions_their_stack()
    {
        var text = new StringWriter();
        var log = new TextWriterLog(text, () => Noon);
        log.Info("LoadQuestion: 7");
        log.Warning("w");
        log.Error("e");
        // Really thrown and not just created, because an exception gets its stack trace only when
        // thrown; the last assert looks for this method's name in it.
        try { throw new InvalidOperationException("boom"); }
        catch (Exception e) { log.Exception(e); }

        var lines = text.ToString().Split(Environment.NewLine);
        Assert.Equal("12:04:05.123 [info] LoadQuestion: 7", lines[0]);
        Assert.Equal("12:04:05.123 [warning] w", lines[1]);
        Assert.Equal("12:04:05.123 [error] e", lines[2]);
        Assert.StartsWith("12:04:05.123 [exception] System.InvalidOperationException: boom", lines[3]);
        Assert.Contains(nameof(Lines_carry_time_level_and_message_and_exceptions_their_stack), text.ToString());
    }

    [Fact]
    public void A_file_log_appends_and_is_readable_while_open()
    {
        using var folder = new TempFolder();
        var path = folder.File("logs/velmora.log");
        // The first log is closed before the second opens the same path, so "one" survives only if
        // opening appends. The second is still open when the file is read, so its line must have
        // been written out already. The empty last entry comes from the line break that ends the
        // file.
        using (var first = FileLog.Open(path, () => Noon)) first.Info("one");
        using var second = FileLog.Open(path, () => Noon);
        second.Error("two");
        Assert.Equal(["12:04:05.123 [info] one", "12:04:05.123 [error] two", ""],
            File.ReadAllText(path).Split(Environment.NewLine));
    }
}
