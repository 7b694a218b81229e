namespace Velmora.Client.Ui;

public sealed partial class UIManager
{
    /// <summary>
    /// Opens a web address given by the texts (the privacy notice's link) in the session's browser.
    /// The texts are downloaded, so anything but an absolute http or https address is refused and
    /// logged: a text cannot make the desktop open a local file or start a program.
    /// </summary>
    public void OpenLink(string address)
    {
        var log = session.Platform.Log;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Warning("Refused to open a link that is no web address: \"" + address + "\"");
            return;
        }
        try { session.Browser.Open(uri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or ArgumentException)
        {
            log.Warning("Could not open " + uri.GetLeftPart(UriPartial.Path) + ": " + e.Message);
        }
    }
}
