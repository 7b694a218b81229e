using Velmora.Client.Ui;

namespace Velmora.Client.Tests.Support;

public sealed class RecordingAlerts : IAlertSink
{
    public List<Alert> Raised { get; } = [];

    public void DispatchAlert(Alert alert) => Raised.Add(alert);
}

/// <summary>A loaded dictionary whose every text is its key's name, so a test reads which key was shown.</summary>
public sealed class KeyNameTexts : ILocalizedTexts
{
    public string Value(LocalizationStrings key) => key.ToString();
    public Velmora.Client.Util.Promise<string> ValueAsync(LocalizationStrings key) =>
        Velmora.Client.Util.Promise<string>.Resolved(key.ToString());
}
