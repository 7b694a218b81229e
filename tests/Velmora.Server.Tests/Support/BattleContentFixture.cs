using Velmora.Content;
using Velmora.Server.Content;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// The real content folder for battle tests, loaded once. Topics still being written are let through, since
/// a battle only needs enough questions for its rounds.
/// </summary>
public static class BattleContentFixture
{
    private static readonly Lazy<LibraryContent> Loaded =
        new(() => new LibraryContent(ContentLibrary.Load(ContentLibrary.DefaultDirectory, ContentLoadMode.AllowShortTopics)));

    public static ContentLibrary Library => Loaded.Value.Library;

    /// <summary>For <see cref="Service.Run"/>: serve the content folder.</summary>
    public static void Use(VelmoraServerOptions options) => options.Content = Loaded.Value;
}
