using System.Globalization;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>A debug overlay with the frame time and rate, hidden until someone shows it.</summary>
public sealed class FPSDisplay : Component
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    private Label? text;
    private float deltaTime;
    private float sinceRefresh;

    /// <summary>The smoothed frame time in seconds.</summary>
    public float SmoothedFrameTime => deltaTime;

    protected override void OnCreate()
    {
        text = GetComponent<Label>() ?? Node.GetComponentInChildren<Label>(includeInactive: true);
        Node.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // real time: the speed switches must not fake the frame rate
        deltaTime += (RealDeltaTime - deltaTime) * 0.1f;
        sinceRefresh += RealDeltaTime;
        if (sinceRefresh < 1) return;
        sinceRefresh -= 1;
        if (text is not null && deltaTime > 0)
            text.Text = string.Format(CultureInfo.InvariantCulture, Format, deltaTime * 1000, 1 / deltaTime);
    }
}
