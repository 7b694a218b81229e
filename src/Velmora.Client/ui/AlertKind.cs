namespace Velmora.Client.Ui;

/// <summary>The kinds of the alert window, with their stored values.</summary>
public enum AlertKind
{
    YesNo = 0,
    Blocking = 1,
    Default = 2,
    Privacy = 3,
}
