namespace Velmora.Client.Ui;

/// <summary>A graphic loader for mask shapes: its pictures come from the packaged "Masks" folder.</summary>
public sealed class MaskGraphicLoader : GraphicLoader
{
    public override string GetElementFolder() => "Masks";

    public override void Start()
    {
        if (started) return;
        base.Start();
        // switched off and on, as a mask that cached its shape picks up a new picture that way
        if (image is null) return;
        image.Enabled = false;
        image.Enabled = true;
    }
}
