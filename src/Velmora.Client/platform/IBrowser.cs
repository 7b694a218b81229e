namespace Velmora.Client.Platform;

/// <summary>The player's web browser, where an identity provider's pages are shown.</summary>
public interface IBrowser
{
    /// <summary>Shows the page at an http or https address; returns without waiting for it. Throws when no browser could be started.</summary>
    void Open(Uri address);
}
