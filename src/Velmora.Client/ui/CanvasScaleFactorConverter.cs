namespace Velmora.Client.Ui;

/// <summary>Converts between canvas units and screen pixels at the game canvas's current scale (the score bar's gem flights).</summary>
public static class CanvasScaleFactorConverter
{
    public const string EmptyCanvas = "Empty canvas!";

    /// <summary><paramref name="value"/> canvas units in screen pixels; 0 (logged) without a game canvas.</summary>
    public static float MultiplyByScaleFactor(float value) => Scale() is { } scale ? value * scale : 0;

    /// <summary><paramref name="value"/> screen pixels in canvas units; 0 (logged) without a game canvas.</summary>
    public static float DivideByScaleFactor(float value) => Scale() is { } scale ? value / scale : 0;

    private static float? Scale()
    {
        var session = ClientSession.Current;
        if (session.GameCanvas is { } canvas) return canvas.Screen.Scale;
        session.Platform.Log.Error(EmptyCanvas);
        return null;
    }
}
