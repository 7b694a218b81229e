using Velmora.Client.Ui;

namespace Velmora.Client;

public sealed partial class ClientSession
{
    /// <summary>The screen manager, once the host has built the pages.</summary>
    public UIManager? UI { get; internal set; }
}
