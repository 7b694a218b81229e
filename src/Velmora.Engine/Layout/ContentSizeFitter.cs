using Velmora.Engine.Scene;

namespace Velmora.Engine.Layout;

/// <summary>Sizes its node to the preferred size of its content (a layout group's or a label's), per axis.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private bool fitWidth;
    private bool fitHeight = true;

    /// <summary>Fits the width.</summary>
    public bool FitWidth { get => fitWidth; set => SetLayoutValue(ref fitWidth, value); }

    /// <summary>Fits the height (the usual choice for scroll content).</summary>
    public bool FitHeight { get => fitHeight; set => SetLayoutValue(ref fitHeight, value); }

    /// <inheritdoc/>
    public int Order => 0;

    /// <inheritdoc/>
    public void ApplyLayout()
    {
        var preferred = LayoutElement.PreferredSizeOf(Node);
        var size = Node.Size;
        var target = new System.Numerics.Vector2(FitWidth ? preferred.X : size.X, FitHeight ? preferred.Y : size.Y);
        if (target != size) Node.SetSize(target);
    }
}
