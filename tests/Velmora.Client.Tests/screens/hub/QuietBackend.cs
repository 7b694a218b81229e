using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Hub;

/// <summary>A backend link that never loses its connection, is never signed in, and has its texts: the hub alone on a stage.</summary>
internal sealed class QuietBackend : IUiBackend
{
    public event Action? ConnectionLost { add { } remove { } }
    public event Action? ConnectionEstablished { add { } remove { } }
    public event Action<Exception>? Maintenance { add { } remove { } }
    public bool forcePreviewMode => false;
    public bool IsAuthenticated => false;
    public bool DictionaryLoaded => true;
    public string DeviceLanguage => "en";
    public Promise UpdateLanguage(string language) => Promise.Resolved();
    public void EnsureUserAgreementIsAccepted() { }
}
