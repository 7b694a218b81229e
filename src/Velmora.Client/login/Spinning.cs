using Velmora.Engine.Scene;

namespace Velmora.Client.SignIn;

/// <summary>Turns its node steadily in real time (a spinner, slow light rays); a sped-up game does not make it whirl.</summary>
internal sealed class Spinning : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float degreesPerSecond = -300;

    protected override void OnUpdate() => Node.Rotation = (Node.Rotation + degreesPerSecond * RealDeltaTime) % 360;
}
