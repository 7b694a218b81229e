using Velmora.Client.Players;

namespace Velmora.Client.Screens.Battle;

/// <summary>What the topic and question screens ask of the score bar at the top of the battle screens.</summary>
public interface IBattleScoreBar
{
    void SetPlayer(User player);

    void SetOpponent(User opponent);

    /// <summary>The bar shows <paramref name="score"/> of its gems as the player's.</summary>
    void SetScoreForCurrentUser(int score);

    void ShowScoreBar();

    /// <summary>Both bags move to their half-open place under the bar.</summary>
    void ShowScoreBags();

    /// <summary>The players' names fade in over <paramref name="duration"/> seconds.</summary>
    void ShowAvatars(float duration);
}
