/*
 * Checks that the failed-login limit holds when sixteen guesses arrive together, once against one
 * name and once against many names from one address. All sockets are open before the first guess
 * is sent, so that the guesses overlap. At most three may be answered as UNRECOGNISED, and the
 * others must be LOCKED.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Security;

public class ParallelGuessTests
{
    // a slow hash keeps each guess in flight long enough for the others to arrive meanwhile
    [Theory]
    [InlineData("Accounts:MaxFailedLoginsPerName", "kim", "kim")]
    [InlineData("Accounts:MaxFailedLoginsPerAddress", "kim", "guess-{0}")]
    public async Task Guesses_sent_at_once_on_many_sockets_are_held_to_the_limit(string limit, string registered, string guessedName)
    {
        // The limit that is not under test is raised to 1000, so sixteen guesses can only run into
        // the other one.
        await using var service = await Service.Run(null, (limit, "3"), ("Accounts:PasswordHashIterations", "200000"),
            (limit == "Accounts:MaxFailedLoginsPerName" ? "Accounts:MaxFailedLoginsPerAddress" : "Accounts:MaxFailedLoginsPerName", "1000"));
        await service.NewPlayer(registered, "right");
        var clients = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => service.Open()));
        try
        {
            // Without a placeholder string.Format returns "kim" for each socket; "guess-{0}" gives
            // guess-0 to guess-15.
            var answers = await Task.WhenAll(clients.Select((c, i) => c.Ask(".AuthenticationRequest", new JsonObject
            {
                ["userName"] = string.Format(guessedName, i), ["password"] = "wrong",
            })));

            var tried = answers.Count(a => a.Error() == """{"DETAILS":"UNRECOGNISED"}""");
            Assert.True(tried <= 3, $"{tried} guesses were tried against a limit of 3");
            Assert.All(answers, a => Assert.Contains(a.Error(), new[] { """{"DETAILS":"UNRECOGNISED"}""", """{"DETAILS":"LOCKED"}""" }));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
