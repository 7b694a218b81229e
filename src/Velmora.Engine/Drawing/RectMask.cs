using Velmora.Engine.Scene;

namespace Velmora.Engine.Drawing;

/// <summary>
/// Clips everything below the node to its rectangle (the screen-aligned bounds when rotated):
/// scroll views' viewports. Pointer hits outside the rectangle miss its children too.
/// </summary>
public sealed class RectMask : Component;

/// <summary>
/// A shaped mask: the node's own image marks the stencil and everything below shows only
/// inside the image's opaque pixels (round avatars). The image itself is hidden unless
/// <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Also draws the mask image under the masked content.</summary>
    public bool ShowMaskGraphic { get; set; }
}
