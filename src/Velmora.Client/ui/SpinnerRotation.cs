using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>Turns a spinner picture steadily, in real time so the debug speed switches leave it calm.</summary>
public sealed class SpinnerRotation : Component
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float DegreesPerSecond { get; set; } = 300;

    protected override void OnUpdate() => Node.Rotation = (Node.Rotation - DegreesPerSecond * RealDeltaTime) % 360;
}
