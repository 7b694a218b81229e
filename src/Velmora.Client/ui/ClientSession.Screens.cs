using Velmora.Client.Ui;

namespace Velmora.Client;

public sealed partial class ClientSession
{
    private AlertQueue? alertQueue;

    /// <summary>The screen manager, once the host has built the pages.</summary>
    public UIManager? UI { get; internal set; }

    /// <summary>The alerts waiting for the alert window and the hold switch; they outlive logouts.</summary>
    public AlertQueue AlertQueue => alertQueue ??= new AlertQueue(Platform.Log);

    /// <summary>The spinner overlay, once built.</summary>
    public LoadingPopup? Loader { get; internal set; }

    /// <summary>The one-line message window, once built.</summary>
    public PopupMessage? Message { get; internal set; }
}
