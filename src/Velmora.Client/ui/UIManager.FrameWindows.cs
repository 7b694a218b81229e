namespace Velmora.Client.Ui;

public sealed partial class UIManager
{
    /// <summary>The frame's own windows, built above every page.</summary>
    public static IReadOnlyList<ScreenFactory> FrameWindows { get; } = [];

    partial void SubscribeSystemAlerts();

    partial void UnsubscribeSystemAlerts();
}
