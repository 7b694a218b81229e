/*
 * Checks preferences kept in a JSON file, and the rules for where a profile's file lives. Open
 * builds a new object on the same path, so opening again stands for a restart of the program and
 * shows what really reached the disk. The setters write straight away; Save is called only to
 * retry after a failed write. The last two tests cover ConfigFolder, which works out the path from
 * the environment and the profile name.
 */
using Velmora.Engine.Services;
using Velmora.Engine.Services.Preferences;

namespace Velmora.Engine.Tests.Services;

public sealed class JsonFilePreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    public void Dispose() => folder.Dispose();

    private JsonFilePreferences Open() => new(folder.File("player.json"), log);

    [Fact]
    public void Values_survive_a_restart()
    {
        var preferences = Open();
        preferences.SetInt("isMuted", 1);
        preferences.SetString("RegistrationId", "tok-ä€");
        preferences.SetInt("gone", 3);
        // Set and then deleted, so the file must lose the key again; afterwards the caller's
        // default, 7, comes back and not the old 3.
        preferences.DeleteKey("gone");

        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("isMuted"));
        Assert.Equal("tok-ä€", reopened.GetString("RegistrationId"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(7, reopened.GetInt("gone", 7));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Only_the_owner_can_read_the_file()
    {
        Open().SetString("token", "secret");

        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File("player.json")));
    }

    [Fact]
    public void A_key_of_the_other_kind_reads_as_the_default()
    {
        var preferences = Open();
        preferences.SetString("wasLogged", "yes");
        Assert.True(preferences.HasKey("wasLogged"));
        // The key exists but holds text, so GetInt gives the default and does not convert or
        // throw.
        Assert.Equal(5, preferences.GetInt("wasLogged", 5));
        preferences.SetInt("n", 2);
        Assert.Equal("d", preferences.GetString("n", "d"));
    }

    [Fact]
    public void Writing_leaves_only_the_whole_file_behind()
    {
        var preferences = Open();
        for (var i = 0; i < 20; i++) preferences.SetInt("count", i);
        // Twenty saves must leave no temporary or backup file beside player.json, and the last
        // value, 19, must be the one in it.
        Assert.Equal(["player.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Contains("\"count\": 19", File.ReadAllText(folder.File("player.json")));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_values_are_written_on_the_next_save()
    {
        // A file where the profile's folder should be makes every write fail.
        File.WriteAllText(folder.File("blocked"), "not a folder");
        var preferences = new JsonFilePreferences(folder.File("blocked/player.json"), log);
        preferences.SetInt("level", 2);
        // The value stays in memory although the write failed, which is what lets the later Save
        // write it.
        Assert.Equal(2, preferences.GetInt("level"));
        Assert.Single(log.Errors);

        // With the blocking file gone, Save can create the folder of that name and put the profile
        // into it.
        File.Delete(folder.File("blocked"));
        preferences.Save();
        Assert.Equal(2, new JsonFilePreferences(folder.File("blocked/player.json"), log).GetInt("level"));
    }

    /// <summary>
    /// The three cases are JSON that breaks off, valid JSON whose root is not an object, and text
    /// that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"isMuted\": 1, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001 binary")]
    public void A_corrupt_file_is_logged_kept_aside_and_read_as_empty(string content)
    {
        File.WriteAllText(folder.File("player.json"), content);
        var preferences = Open();
        Assert.False(preferences.HasKey("isMuted"));
        Assert.Single(log.Warnings);
        Assert.Equal(content, File.ReadAllText(folder.File("player.json.corrupt")));

        preferences.SetInt("isMuted", 0);
        // The default 9 differs from the stored 0, so a lost write could not pass for a stored
        // one.
        Assert.Equal(0, Open().GetInt("isMuted", 9));
    }

    [Fact]
    public void Values_of_other_kinds_in_the_file_are_ignored()
    {
        File.WriteAllText(folder.File("player.json"), """{ "a": 1, "b": "x", "c": 1.5, "d": [1], "e": null }""");
        var preferences = Open();
        // Only whole numbers and strings are taken over; 1.5, an array and null count as absent,
        // and they do not spoil the other keys.
        Assert.Equal((true, true, false, false, false),
            (preferences.HasKey("a"), preferences.HasKey("b"), preferences.HasKey("c"), preferences.HasKey("d"), preferences.HasKey("e")));
    }

    /// <summary>
    /// XDG_CONFIG_HOME is used only when it is an absolute path; unset or relative, it gives way to
    /// .config below HOME. The lookup is passed in as a function, so the test never changes the
    /// real environment.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/velmora/second.json")]
    [InlineData(null, "/home/p", "/home/p/.config/velmora/second.json")]
    [InlineData("relative/dir", "/home/p", "/home/p/.config/velmora/second.json")]
    public void A_profile_lives_in_the_users_config_folder(string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, ConfigFolder.ProfileFile("second", name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Names with a separator, a leading dot or a space, and the empty name, throw before any path
    /// is returned.
    /// </summary>
    [Theory]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("with space")]
    public void A_profile_name_cannot_leave_the_folder(string profile) =>
        Assert.Throws<ArgumentException>(() => ConfigFolder.ProfileFile(profile));
}
