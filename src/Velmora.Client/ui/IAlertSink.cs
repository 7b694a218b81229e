namespace Velmora.Client.Ui;

/// <summary>Where alerts go: the alert window implements it; tests record what was raised.</summary>
public interface IAlertSink
{
    void DispatchAlert(Alert alert);
}
