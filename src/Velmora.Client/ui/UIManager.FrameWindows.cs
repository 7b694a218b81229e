namespace Velmora.Client.Ui;

public sealed partial class UIManager
{
    /// <summary>
    /// The frame's own windows, built above every page in this order: the message window, the
    /// spinner, and on top the alert window, so an error raised during a wait can still be read
    /// and answered.
    /// </summary>
    public static IReadOnlyList<ScreenFactory> FrameWindows { get; } =
        [PopupMessage.Layout, LoadingPopup.Layout, AlertDispatcher.Layout];
}
