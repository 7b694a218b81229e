namespace Velmora.Client.Screens.Hub;

public sealed partial class MainMenuScreen
{
    /// <summary>The hub's hand-over to a battle: the battle's opening screens, or straight to the round's topic.</summary>
    public void StartMatch(bool joined, bool recap, bool showStartBattleScreen) =>
        BattleHandOver.StartMatch(this, joined, recap, showStartBattleScreen);
}
