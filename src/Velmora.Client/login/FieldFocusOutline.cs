using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.SignIn;

/// <summary>
/// Draws a field's outline in the accent colour while the field has the keyboard focus, so the
/// player sees where typing goes (the caret alone blinks away half the time).
/// </summary>
internal sealed class FieldFocusOutline : Component
{
    public Image outline = null!;
    public Color rest, focused;

    private InputField field = null!;

    protected override void OnCreate() => field = Node.RequireComponent<InputField>();

    protected override void OnLateUpdate() => outline.Color = field.IsFocused ? focused : rest;
}
