/*
 * Pins down two conversions of the window host: a command-line size into width and height, and a
 * reported display density into one the stage can use. Both tables mix good input with input that
 * must be refused or replaced.
 */
using Velmora.Engine.MonoGame.Hosting;

namespace Velmora.Engine.Tests.Hosting;

public sealed class HostOptionsTests
{
    /// <summary>
    /// The separator may be x or X, but blanks, signs, a missing or third part, zero and 99999 are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1080X1920", true, 1080, 1920)]
    [InlineData("540", false, 0, 0)]
    [InlineData("540x", false, 0, 0)]
    [InlineData("0x960", false, 0, 0)]
    [InlineData("-540x960", false, 0, 0)]
    [InlineData(" 540x960", false, 0, 0)]
    [InlineData("540x960x2", false, 0, 0)]
    [InlineData("99999x960", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    public void A_window_size_from_the_command_line_is_width_x_height_in_whole_points(string? text, bool ok, int width, int height)
    {
        // A refused text must also zero both results: "540x" gives (0, 0), not (540, 0).
        Assert.Equal(ok, MonoGameHostOptions.TryParseSize(text, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }

    [Theory]
    [InlineData(144f, 144f)]
    [InlineData(96f, 96f)]
    [InlineData(0f, 96f)]      // a virtual display that knows no size
    [InlineData(-1f, 96f)]
    [InlineData(float.NaN, 96f)]
    [InlineData(5000f, 96f)]   // a made-up millimetre size
    [InlineData(null, 96f)]    // SDL could not tell
    public void The_stage_gets_the_displays_density_or_96_when_the_system_cannot_tell(float? reported, float density) =>
        Assert.Equal(density, DisplayDensity.From(reported));
}
