using System.Numerics;

namespace Velmora.Client.Ui;

/// <summary>
/// Maps between screen positions (pixels, the overlay's space) and the stage's world positions
/// (canvas units), for effects placed over a widget wherever the window puts it.
/// </summary>
public static class CanvasOverlayToCameraSpaceHelper
{
    /// <summary>The world position under the screen position <paramref name="position"/>; zero (logged) without a game canvas.</summary>
    public static Vector2 ConvertOverlayPositonToCameraSpace(Vector2 position) =>
        Canvas() is { } canvas ? canvas.Screen.ScreenToWorld(position) : Vector2.Zero;

    /// <summary>The screen position of the world position <paramref name="position"/>; zero (logged) without a game canvas.</summary>
    public static Vector2 ConvertCameraSpaceToOverlayPos(Vector2 position) =>
        Canvas() is { } canvas ? canvas.Screen.WorldToScreen(position) : Vector2.Zero;

    private static Velmora.Engine.Scene.Stage? Canvas()
    {
        var session = ClientSession.Current;
        if (session.GameCanvas is null) session.Platform.Log.Error(CanvasScaleFactorConverter.EmptyCanvas);
        return session.GameCanvas;
    }
}
