namespace Velmora.Engine.Input;

/// <summary>The system clipboard's text, as the host offers it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or empty.</summary>
    string GetText();

    /// <summary>Puts text on the clipboard.</summary>
    void SetText(string text);
}

/// <summary>A clipboard private to the process (headless runs and hosts without one).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    /// <inheritdoc/>
    public string GetText() => text;

    /// <inheritdoc/>
    public void SetText(string value) => text = value ?? "";
}
