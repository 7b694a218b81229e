/*
 * Finds the avatar loader, the labels and the stats node once in OnCreate; Set then writes one
 * user's values into them, so it relies on OnCreate having run. The stats labels are addressed by
 * position rather than by name, which makes their order in the node tree matter.
 */
using System.Globalization;
using Velmora.Client.Players;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>One player's card on the versus screen: avatar, level, name, ranking points and matches won and lost.</summary>
public sealed class StartBattlePlayerFragment : Component
{
    public const string AvatarName = "AvatarMask";
    public const string LevelTextPath = "Level/Number";
    public const string NameName = "PlayerName";
    public const string StatsName = "Stats";

    public AvatarLoader avatar = null!;
    public Label avatarProgression = null!;
    public Label nameText = null!;
    public Node stats = null!;
    public Label[] statsTexts = [];

    protected override void OnCreate()
    {
        avatar = Node.Require(AvatarName).GetComponentInChildren<AvatarLoader>(includeInactive: true)
                 ?? throw new InvalidOperationException(Node.Path + " has no avatar loader");
        avatarProgression = Node.Require(LevelTextPath).RequireComponent<Label>();
        nameText = Node.Require(NameName).RequireComponent<Label>();
        stats = Node.Require(StatsName);
        // Nodes without a label are skipped, so only labels count towards the positions Set uses;
        // adding one in between shifts the values after it.
        statsTexts = stats.DescendantsAndSelf().Select(n => n.GetComponent<Label>()).OfType<Label>().ToArray();
    }

    /// <summary>Fills the card for <paramref name="user"/>.</summary>
    public void Set(User user, AvatarManager.PlayerType type)
    {
        avatar.SetUser(user, type);
        var data = user.scriptData;
        avatarProgression.Text = data.LoadIntValue("playerLevel", 1).ToString(CultureInfo.CurrentCulture);
        nameText.Text = user.displayName ?? "";
        // the labels sit first, third and fifth; the values after each
        string[] keys = ["rankingScore", "matchesWon", "matchesLost"];
        // Key i goes to label 2 * i + 1, so the three keys fill labels 1, 3 and 5. With only four
        // labels the loop ends before i = 2, leaving matchesLost unshown instead of running past
        // the array.
        for (var i = 0; i < keys.Length && 2 * i + 1 < statsTexts.Length; i++)
            statsTexts[2 * i + 1].Text = data.LoadIntValue(keys[i], 0).ToString("N0", Ui.LanguageHelper.NumberCulture());
    }
}
