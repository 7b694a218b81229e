using Velmora.Engine.Building;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>Builds one page (or window, or overlay) of the client, switched on or off as it should start.</summary>
public delegate Node ScreenFactory(ScreenContext context);

/// <summary>What a page's layout is built with: the builder, the packaged frame art and colours, and the session.</summary>
public sealed class ScreenContext(ClientSession session, Stage stage, FrameArt art)
{
    public ClientSession Session { get; } = session;

    public Stage Stage { get; } = stage;

    /// <summary>The packaged panels, buttons and spinner, and the palette's colours.</summary>
    public FrameArt Art { get; } = art;

    /// <summary>A builder themed with the palette.</summary>
    public UiBuilder Ui { get; } = new(art.Theme);
}
