namespace Velmora.EndToEnd.Tests.Desktop;

/// <summary>
/// The play command as a new player meets it: an empty data folder, the window, the sign-in by keyboard alone,
/// and the hub. The pictures it writes stay in the test output (rendered/) for a person to look at.
/// </summary>
public sealed class GameWindowTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("velmora-window-").FullName;
    private static readonly string Rendered = Path.Combine(AppContext.BaseDirectory, "rendered");

    [Fact]
    public async Task A_new_player_signs_in_with_the_keyboard_alone_and_reaches_the_hub()
    {
        var pictures = Path.Combine(Rendered, "new-player");
        if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
        await using var game = GameWindow.Start(home, pictures);

        await game.Shows("Splash");
        await game.Shows("AgreementPopup");
        await game.Press("Return");                       // the agreement's OK has the focus

        await game.Shows("RegistrationActivity");
        await game.Press("Return");                       // the name field has the focus: no name yet
        await game.Shows("AlertDispatcher");
        await game.Press("Return");                       // OK

        await game.Press("ctrl+a", "BackSpace");
        await game.Type("Jörg Quizmeister");
        await game.Press("Return");
        await CloseTheFirstVisitPages(game);
        var hub = await game.Shows("MainMenuScreen");

        Assert.All(hub, picture => Assert.True(new FileInfo(picture).Length > 10_000, picture + " is nearly empty"));
        Assert.Equal(0, await game.Close());
    }

    [Fact]
    public async Task Two_profiles_on_one_machine_play_against_the_one_service_the_first_window_started()
    {
        var first = Path.Combine(Rendered, "profile-one");
        var second = Path.Combine(Rendered, "profile-two");
        foreach (var folder in new[] { first, second }) if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);

        await using var one = GameWindow.Start(home, first);
        await SignIn(one, "Amsel");
        await using var two = GameWindow.Start(home, second, "--profile", "two");
        await SignIn(two, "Drossel");

        Assert.Contains("embedded service at ws://127.0.0.1:", one.Output);
        Assert.Contains("playing against the embedded service another game window started", two.Output);
        Assert.Equal(0, await two.Close());
        Assert.Equal(0, await one.Close());
    }

    private static async Task SignIn(GameWindow game, string name)
    {
        await game.Shows("AgreementPopup");
        await game.Press("Return");
        await game.Shows("RegistrationActivity");
        await game.Type(name);
        await game.Press("Return");
        await CloseTheFirstVisitPages(game);
        await game.Shows("MainMenuScreen");
    }

    // a new player's first arrival: the tutorial with the invite popup over it, each closed with Escape
    private static async Task CloseTheFirstVisitPages(GameWindow game)
    {
        await game.Shows("InvitePopup");
        await game.Press("Escape");
        await game.Shows("TutorialScreen");
        await game.Press("Escape");
    }

    public void Dispose() => Directory.Delete(home, recursive: true);
}
