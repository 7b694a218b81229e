/*
 * Fetches what a battle shows of a player and stores it in this GameData entry. Load chains the
 * avatar, the leaderboard position and the PublicKeys script data; the last lands in the user's
 * own local copy, not in the entry. LoadBestAndWorstTopic stands outside that chain, so Load alone
 * leaves bestTopic and worstTopic untouched.
 */
using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

public sealed partial class User
{
    public sealed partial class GameData
    {
        private static readonly string[] PublicKeys =
            ["unlockedPowerUps", "equippedPowerUps", "matchesWon", "matchesLost", "playerLevel", "rankingScore"];

        /// <summary>What a battle shows of a player, strictly one after another; the first failure fails the whole.</summary>
        public Promise Load()
        {
            Log("Loading user GameData");
            return Promise.Sequence(LoadAvatar, LoadLeaderboardPosition, () => user.LoadScriptData(PublicKeys))
                .Then(() => Log("Loaded user " + user.scriptData));
        }

        public Promise LoadAvatar()
        {
            var type = user.IsCurrentUser() ? AvatarManager.PlayerType.Player : AvatarManager.PlayerType.Opponent;
            var manager = AvatarManager.sharedInstance;
            return manager.GetOrLoadAvatarFor(user, type).Then(picture =>
            {
                avatar = picture;
                Log("Loaded avatar");
            }).Catch(e =>
            {
                // The default picture is stored before rethrowing, so the entry has something to
                // show while the caller still sees the failure.
                avatar = manager.DefaultAvatarFor(type);
                throw e;
            });
        }

        public Promise LoadLeaderboardPosition() =>
            Leaderboard.GetCurrentLeaderboard("").Then(board => board.GetEntries(user)).Then(entries =>
            {
                if (entries.Count > 1) throw new InvalidOperationException("Somehow received more than one entry in a non-partitioned leaderboard");
                // Without an entry the previous position stays, which is 0 on a new or reset
                // GameData.
                if (entries.Count == 1) leaderboardPosition = entries[0].rank;
                Log("Loaded leaderboard position");
            }).Catch(e =>
            {
                ClientPlatform.Current.Log.Error("LoadLeaderboardPosition: " + e.Message);
                throw e;
            });

        public Promise LoadBestAndWorstTopic() =>
            XPSystem.sharedInstance.GetBestAndWorstCategory(user).Then(topics =>
            {
                // With fewer than two XP entries these are the catalogue's first two ids, and
                // either may be null.
                bestTopic = topics[0];
                worstTopic = topics[1];
                Log("Loaded BestAndWorstTopic");
            });

        private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
    }
}
