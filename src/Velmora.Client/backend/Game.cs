using GameSparksKovel;

namespace Velmora.Client.Backend;

/// <summary>
/// Velmora's challenge: public unless made private for a personal request. The duration is 30
/// years of 365 days, so a challenge never ends by duration; the forfeit time ends stale battles.
/// </summary>
public sealed class Game : GameSparksGame
{
    public const string ChallengeShortCode = "Velmora";
    public const long ThirtyYearsInSeconds = 946080000;

    public Game()
    {
        challengeName = ChallengeShortCode;
        openness = Accessibility.Public;
        challengeDuration = ThirtyYearsInSeconds;
    }
}
