namespace Velmora.Client.Ui;

// The loader: a blocking, urgent alert with the loading text, put up around starting, joining and
// resuming battles and between rounds.
public sealed partial class UIManager
{
    /// <summary>Puts the loader up, unless it is up already (or has not been taken down since start).</summary>
    public void ShowLoader()
    {
        session.Platform.Log.Info("ShowLoader");
        if (showsLoader) return;
        showsLoader = true;
        AlertDispatcher.DispatchAlert(LocalizationStrings.battle_loading_round.Value(), "", AlertKind.Blocking, true, null, null);
    }

    /// <summary>Takes the loader down; an alert other than the loader stays on screen.</summary>
    public void HideLoader()
    {
        session.Platform.Log.Info("HideLoader");
        showsLoader = false;
        if (AlertDispatcher.instance is { } window && window.Node.ActiveSelf
            && window.ShownTitle == LocalizationStrings.battle_loading_round.Value())
            window.CloseWindow();
    }
}
