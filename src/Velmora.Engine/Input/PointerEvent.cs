using System.Numerics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Input;

/// <summary>
/// The state of the pointer as handlers see it: positions in screen pixels (origin top-left,
/// y down) with world conversions, what was pressed and whether the gesture became a drag.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(Stage stage) => Stage = stage;

    /// <summary>The stage the event belongs to.</summary>
    public Stage Stage { get; }

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement in notches (positive: away from the player, scrolls content down).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The button of this gesture.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>The node that received the pointer-down (null once a drag took the gesture).</summary>
    public Node? PressTarget { get; internal set; }

    /// <summary>The node receiving drag events.</summary>
    public Node? DragTarget { get; internal set; }

    /// <summary>The node under the pointer.</summary>
    public Node? Hovered { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold while pressed.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once the gesture can no longer be a click (moved past the threshold).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Real time of the press, in seconds of the stage's clock.</summary>
    public double PressTime { get; internal set; }

    /// <summary>Position in world space (layout units, y up).</summary>
    public Vector2 WorldPosition => Stage.Screen.ScreenToWorld(Position);

    /// <summary>Press position in world space.</summary>
    public Vector2 PressWorldPosition => Stage.Screen.ScreenToWorld(PressPosition);

    /// <summary>Movement since the previous event in layout units (y up).</summary>
    public Vector2 WorldDelta => new Vector2(Delta.X, -Delta.Y) / Stage.Screen.Scale;

    /// <summary>Position in <paramref name="node"/>'s space.</summary>
    public Vector2 LocalPosition(Node node) => node.InverseTransformPoint(WorldPosition);
}
