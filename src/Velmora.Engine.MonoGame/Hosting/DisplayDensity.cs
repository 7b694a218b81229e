namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>The density the stage is given: the display's own, or 96 when the system does not know it.</summary>
internal static class DisplayDensity
{
    /// <summary>What desktop systems assume when they report nothing better.</summary>
    public const float Fallback = 96;

    // Virtual displays and some drivers report 0 or sizes from a made-up screen size; a density
    // outside what real screens have would shrink or blow up every drag threshold.
    private const float Lowest = 50, Highest = 1000;

    public static float From(float? reported) =>
        reported is { } dpi && float.IsFinite(dpi) && dpi is >= Lowest and <= Highest ? dpi : Fallback;
}
