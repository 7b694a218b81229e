namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>
/// No window can be opened: there is no display, or the graphics context cannot be created on
/// it. The message is one line meant for the player's terminal, without a stack trace.
/// </summary>
public sealed class DisplayUnavailableException : InvalidOperationException
{
    /// <summary>Creates the exception with the one-line <paramref name="message"/>.</summary>
    public DisplayUnavailableException(string message, Exception? cause = null) : base(message, cause) { }
}
