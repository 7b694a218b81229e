using Velmora.Engine.Mathematics;

namespace Velmora.Client.Battle;

/// <summary>The numbers of a battle that the screens show.</summary>
public static class Constants
{
    public const int GEMS_IN_SCORE_BAR = 12;
    public const int POINTS_FOR_WINNING = 5;
    public const int POINTS_FOR_LOSING = -3;

    /// <summary>What a text or picture takes to be drawn as nothing while keeping its place.</summary>
    public static readonly Color invisibleColor = new(1, 1, 1, 0);
}
