using System.Numerics;
using Velmora.Engine.Services;
using Velmora.Engine.Typography;
using Velmora.Engine.Time;

namespace Velmora.Engine.Scene;

/// <summary>What a host hands a new <see cref="Stage"/>; every member has a sensible default.</summary>
public sealed class StageOptions
{
    /// <summary>The reference layout in units (1080 × 1920: a 9:16 portrait screen).</summary>
    public Vector2 ReferenceSize { get; init; } = new(1080, 1920);

    /// <summary>Initial drawable size in pixels.</summary>
    public int PixelWidth { get; init; } = 540;

    /// <summary>Initial drawable height in pixels.</summary>
    public int PixelHeight { get; init; } = 960;

    /// <summary>Display density in dots per inch.</summary>
    public float Density { get; init; } = 96;

    /// <summary>The clock; a fresh one at time zero when not given.</summary>
    public GameClock? Clock { get; init; }

    /// <summary>Where errors and exceptions of behaviours go.</summary>
    public ILog? Log { get; init; }

    /// <summary>The fonts; located from the packaged assets or the system when not given.</summary>
    public FontLibrary? Fonts { get; init; }

    /// <summary>Folder of the packaged resources ("assets/"), used to find a customer font.</summary>
    public string? AssetsRoot { get; init; }
}
