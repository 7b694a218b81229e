/*
 * Picks a player through either SetUser overload, then puts that player's picture into the child
 * image found in OnCreate. RefreshTexture shows the cached or default picture at once and swaps in
 * the loaded one later. While enabled, AvatarsChanged follows AvatarManager's change event, which
 * OnDisable and OnDestroy let go.
 */
using GameSparksKovel;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Players;

/// <summary>
/// Shows one player's avatar in the image among its children, and shows it again when that player's
/// avatar changes while the loader is enabled.
/// </summary>
public sealed class AvatarLoader : Component
{
    private Image? image;

    public AvatarManager.PlayerType type { get; private set; } = AvatarManager.PlayerType.None;
    public User? user { get; private set; }
    public string userId { get; private set; } = "";

    /// <summary>The picture shown now.</summary>
    public Texture? Shown => image?.Sprite?.Texture;

    public void SetUser(AvatarManager.PlayerType playerType)
    {
        // For Player, RefreshTexture fills in the user and id cleared here; for other types they
        // stay empty and the default picture shows.
        type = playerType;
        user = null;
        userId = "";
        Subscribe(IsActiveAndEnabled);
        RefreshTexture();
    }

    public void SetUser(User? user, AvatarManager.PlayerType playerType)
    {
        this.user = user;
        type = user is null ? AvatarManager.PlayerType.None : playerType;
        userId = user?.userId ?? "";
        Subscribe(IsActiveAndEnabled);
        RefreshTexture();
    }

    public void RefreshTexture()
    {
        var manager = AvatarManager.sharedInstance;
        if (type == AvatarManager.PlayerType.Player) TakeSignedInPlayer();
        Show(manager.GetAvatarFor(user, type));
        // The load may finish after another SetUser, so its result is shown only if the user is
        // still the same. A failed load leaves the earlier picture. If another loader already
        // started this download, the promise resolves early with the default, and the real picture
        // arrives through AvatarsChanged.
        var shownFor = user;
        manager.GetOrLoadAvatarFor(user, type).Done(avatar =>
        {
            if (shownFor == user) Show(avatar);
        }, _ => { });
    }

    protected override void OnCreate() => image = Node.GetComponentInChildren<Image>(includeInactive: true);

    protected override void OnEnable()
    {
        Subscribe(enabled: true);
        RefreshTexture();
    }

    protected override void OnDisable() => AvatarManager.sharedInstance.avatarsChangedAction -= AvatarsChanged;

    protected override void OnDestroy() => AvatarManager.sharedInstance.avatarsChangedAction -= AvatarsChanged;

    /// <summary>A loader that gets its player after it was enabled subscribes then; never twice.</summary>
    private void Subscribe(bool enabled)
    {
        var manager = AvatarManager.sharedInstance;
        // Removing an absent handler does nothing, so repeated calls leave at most one.
        manager.avatarsChangedAction -= AvatarsChanged;
        if (enabled && type != AvatarManager.PlayerType.None) manager.avatarsChangedAction += AvatarsChanged;
    }

    private void AvatarsChanged(List<User> users)
    {
        if (!users.Any(u => u.userId == userId)) return;
        if (type == AvatarManager.PlayerType.Player) TakeSignedInPlayer();
        Show(AvatarManager.sharedInstance.GetAvatarFor(user, type));
    }

    private void TakeSignedInPlayer()
    {
        user = ServerManager.currentUser;
        userId = user.userId ?? "";
    }

    private void Show(Texture picture)
    {
        // Before OnCreate there is no image and the picture is skipped; OnEnable refreshes again.
        if (image is not null && image.Sprite?.Texture != picture) image.Sprite = Sprite.Of(picture);
    }
}
