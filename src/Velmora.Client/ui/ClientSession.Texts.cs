using Velmora.Client.Ui;

namespace Velmora.Client;

/// <summary>One client's texts and the way its alerts go out.</summary>
public sealed partial class ClientSession
{
    // LanguageDictionary.instance / LocalizationStringsExt.texts
    internal LanguageDictionary? dictionary;
    internal ILocalizedTexts? texts;

    // Alerts.sink
    internal IAlertSink alertSink = new Alerts.LoggedAlerts();
}
