using Velmora.Server.Content;
using Velmora.Server.Settings;

namespace Velmora.Server.Invites;

/// <summary>
/// The power-ups a player starts with and earns by invites, and how long a new player may still redeem a
/// friend's code: game-rules.json of the content, with the operator's Players:StartingPowerUps on top.
/// </summary>
public sealed class InviteRules
{
    private const int DefaultRedeemHours = 24;

    public InviteRules(IGameContent content, PlayerSettings players)
    {
        var rules = (content as LibraryContent)?.Library.GameRules;
        StartingPowerUps = (rules?.StartingUnlockedPowerUps ?? []).Concat(players.StartingPowerUps).Distinct().ToList();
        // without game rules (content of tests of other concerns) every kind not given at the start is a reward
        RewardPowerUps = (rules?.InviteRewardPowerUps ?? PowerUpNames.All).Except(StartingPowerUps).ToList();
        RedeemWindow = TimeSpan.FromHours(rules?.PromoCodeRedeemHours ?? DefaultRedeemHours);
    }

    /// <summary>"unlockedPowerUps" of a new player.</summary>
    public IReadOnlyList<string> StartingPowerUps { get; }

    /// <summary>In the order invites unlock them: each accepted invite unlocks the first one a player still lacks.</summary>
    public IReadOnlyList<string> RewardPowerUps { get; }

    /// <summary>A player counts as new, and may redeem a code, this long after the first sign-in.</summary>
    public TimeSpan RedeemWindow { get; }
}
