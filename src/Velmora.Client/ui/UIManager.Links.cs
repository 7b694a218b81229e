namespace Velmora.Client.Ui;

public sealed partial class UIManager
{
    /// <summary>Opens a web address from the texts in the browser; anything but an http(s) address is refused and logged.</summary>
    public void OpenLink(string address)
    {
        var log = session.Platform.Log;
        if (ExternalLinks.AsWebAddress(address) is not { } uri)
        {
            log.Warning("Refused to open a link that is no web address: \"" + address + "\"");
            return;
        }
        try { (setup.OpenLink ?? ExternalLinks.OpenInBrowser)(uri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning("Could not open " + uri + ": " + e.Message);
        }
    }
}
