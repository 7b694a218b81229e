using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>A gleam over a badge that the progression page shows and hides; hidden until told otherwise.</summary>
public sealed class GleamController : Component
{
    private bool told;

    /// <summary>Shows (<paramref name="state"/> true) or hides the gleam.</summary>
    public void Init(bool state)
    {
        told = true;
        Node.SetActive(state);
    }

    // A gleam first shown by Init starts only then; hiding it at that start would undo the Init.
    protected override void OnStart()
    {
        if (!told) Node.SetActive(false);
    }
}
