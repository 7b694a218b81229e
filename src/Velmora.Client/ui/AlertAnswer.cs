namespace Velmora.Client.Ui;

/// <summary>Which button the player pressed on an alert; <see cref="None"/> for a blocking one, which has none.</summary>
public enum AlertAnswer
{
    None = 0,
    Ok = 1,
    Yes = 2,
    No = 3,
}
