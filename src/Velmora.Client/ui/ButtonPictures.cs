using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>
/// Swaps a button's picture for its pressed and disabled drawings, the way the packaged buttons
/// are meant to be shown (they carry their own shading, so tinting would muddy them).
/// </summary>
public sealed class ButtonPictures : Component
{
    public ButtonArt Art { get; set; } = new(null, null, null);

    private Selectable? selectable;
    private Image? image;

    protected override void OnCreate()
    {
        selectable = Node.GetComponent<Selectable>();
        image = Node.GetComponent<Image>();
    }

    protected override void OnLateUpdate()
    {
        if (selectable is null || image is null) return;
        var sprite = !selectable.IsInteractable() ? Art.Disabled
            : selectable.IsPressed && selectable.IsHovered ? Art.Down
            : Art.Up;
        if (sprite is not null) image.Sprite = sprite;
    }
}
