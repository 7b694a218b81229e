using System.Numerics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>An element's starting layout (position, rotation angles, scale), kept to animate from or back to.</summary>
public sealed class GameObjectParams
{
    public Vector2 StartPos { get; set; }
    public Vector3 StartRot { get; set; }
    public Vector3 StartScale { get; set; } = Vector3.One;

    /// <summary>Records where <paramref name="element"/> is now.</summary>
    public void SetParams(Node element)
    {
        StartPos = element.AnchoredPosition;
        StartRot = element.LocalRotation;
        StartScale = element.LocalScale;
    }
}
