namespace Velmora.Client.Platform;

/// <summary>Resources packaged with the app, by path without extension ("CustomerSpecific/config").</summary>
public interface IResources
{
    /// <summary>The text of the resource, or null when there is none.</summary>
    string? LoadText(string path);
}
