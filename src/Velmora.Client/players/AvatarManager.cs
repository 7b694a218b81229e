using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Players;

/// <summary>
/// The avatars of every player seen during the run: loaded on demand and kept in memory, each player
/// fetched at most once unless a load failed, default pictures meanwhile, and the signed-in player's
/// new avatar saved to the service.
/// </summary>
public sealed class AvatarManager
{
    public enum PlayerType
    {
        /// <summary>The signed-in player.</summary>
        Player = 0,
        Opponent = 1,
        /// <summary>No player yet: the open challenge's placeholder.</summary>
        None = 2,
    }

    public const string PlayerDefault = "CustomerSpecific/Common/common_user_avatar";
    public const string OpponentDefault = "CustomerSpecific/Common/common_opponent_avatar";
    public const string NoneDefault = "CustomerSpecific/C1opponentIntro/c1opponent_intro_open_avatar";

    /// <summary>The session's avatars, made on first use.</summary>
    public static AvatarManager sharedInstance
    {
        get => ClientSession.Current.avatars ??= new AvatarManager();
        internal set => ClientSession.Current.avatars = value;
    }

    /// <summary>Loads a packaged picture by path; the host installs the engine's loader. Without one a blank stands in.</summary>
    public static Func<string, Texture?>? pictureLoader
    {
        get => ClientSession.Current.pictureLoader;
        set => ClientSession.Current.pictureLoader = value;
    }

    private readonly Dictionary<string, Texture> defaults = [];

    public Dictionary<string, Texture> avatarsByUserId { get; } = [];

    /// <summary>Players whose loading started; a failed load takes its player out again.</summary>
    public List<string> downloadingAvatars { get; } = [];

    /// <summary>Player id → the upload id its cached avatar is known by (a picture's name is fixed once made).</summary>
    public Dictionary<string, string> avatarFileIdsByUserId { get; } = [];

    /// <summary>Raised with the one player whose avatar was loaded or saved.</summary>
    public event Action<List<User>>? avatarsChangedAction;

    public Texture GetAvatarFor(User? player, PlayerType playerType) =>
        player?.userId is { Length: > 0 } id && avatarsByUserId.TryGetValue(id, out var avatar) ? avatar : DefaultAvatarFor(playerType);

    public Texture? GetAvatarForUserId(string userId)
    {
        var avatar = avatarsByUserId.GetValueOrDefault(userId);
        Log("GetAvatarForUserId: " + userId + " avatarId: " + (avatarFileIdsByUserId.GetValueOrDefault(userId) ?? avatar?.Name));
        return avatar;
    }

    public Promise<Texture> GetOrLoadAvatarFor(User? player, PlayerType playerType)
    {
        if (player?.userId is not { Length: > 0 } id || avatarsByUserId.ContainsKey(id))
            return Promise<Texture>.Resolved(GetAvatarFor(player, playerType));
        return LoadAvatar(player).Then(() => GetAvatarFor(player, playerType));
    }

    public Promise LoadAvatar(User player)
    {
        var id = player.userId ?? "";
        var started = downloadingAvatars.Contains(id);
        Log("LoadAvatar: " + id + " " + (started ? "True" : "False"));
        if (started) return Promise.Resolved();
        downloadingAvatars.Add(id);
        var result = new Promise();
        UpdateAvatarFileIds(player).Done(() =>
        {
            var fileId = player.AvatarFileId();
            Log("LoadAvatar avatarFileId: " + fileId);
            if (fileId.Length == 0) { result.Resolve(); return; }
            Uploadable.GetUploadedImage(fileId).Done(image =>
            {
                avatarsByUserId[id] = image;
                avatarFileIdsByUserId[id] = fileId;
                Log("avatarsChangedAction " + player.displayName + " avatarFileId: " + fileId);
                RaiseAvatarsChanged(player);
                result.Resolve();
            }, e => Failed(id, e, result));
        }, e => Failed(id, e, result));
        return result;
    }

    public Promise UpdateAvatarFileIds(User player) => player.LoadScriptData(["avatarFileId"]);

    /// <summary>Shows the new avatar here at once, then uploads it and tells the service it is the player's.</summary>
    public Promise SaveAvatar(Texture image, User player)
    {
        var id = player.userId ?? "";
        Log("SaveAvatar: " + id + " textureHashCode: " + image.GetHashCode());
        avatarsByUserId[id] = image;
        var result = new Promise();
        Uploadable.UploadImage(id, image).Then(uploadId =>
        {
            Log("Avatar uploaded: " + id + " " + player.displayName + " avatarFileId: " + uploadId);
            avatarFileIdsByUserId[id] = uploadId;
            var data = JsonValue.Object().SetField("avatarFileId", uploadId);
            return new GameSparksEvent(EventKeys.AvatarSelected, data).Send().AsPromise();
        }).Done(() =>
        {
            UpdateAvatarFileIds(player).Catch(e => Log("UpdateAvatarFileIds: " + e.Message));
            RaiseAvatarsChanged(player);
            result.Resolve();
        }, e =>
        {
            ClientPlatform.Current.Log.Error("SaveAvatar: " + e.Message);
            ShowError(e);
            result.Reject(e);
        });
        return result;
    }

    public Texture DefaultAvatarFor(PlayerType playerType)
    {
        var path = playerType switch
        {
            PlayerType.Player => PlayerDefault,
            PlayerType.Opponent => OpponentDefault,
            _ => NoneDefault,
        };
        if (defaults.TryGetValue(path, out var known)) return known;
        var picture = pictureLoader?.Invoke(path) ?? new Texture(1, 1, [0, 0, 0, 0], path);
        defaults[path] = picture;
        return picture;
    }

    public void ShowError(Exception error) =>
        Alerts.Dispatch(LocalizationStrings.error_generic_title, LocalizationStrings.error_generic_message);

    internal void RaiseAvatarsChanged(User player) => avatarsChangedAction?.Invoke([player]);

    private void Failed(string id, Exception error, Promise result)
    {
        downloadingAvatars.Remove(id);
        result.Reject(error);
    }

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
}
