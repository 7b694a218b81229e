using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Players;
using Velmora.Client.SignIn;
using Velmora.Client.Tutorial;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using PackagedConfig = Velmora.Client.Backend.Config;

namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// The player's card over the hub: name, avatar and match statistics, with the picture change, the
/// tutorial again, logging out and closing.
/// </summary>
public sealed partial class HUBProfilePopover : WindowBehaviour
{
    public static HUBProfilePopover? instance => ClientSession.Current.profilePopover;

    public Label playerNameLabel = null!;
    public Node tutorialBtn = null!, logoutBtn = null!, stats = null!;

    /// <summary>The texts under <see cref="stats"/> in their order: headings, labels and values.</summary>
    public Label[] statsTexts = [];

    private ClientSession session = null!;
    private AvatarLoader avatar = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.profilePopover = this;
        var panel = Node.Require(PanelName);
        playerNameLabel = panel.Require(PlayerNameName).RequireComponent<Label>();
        tutorialBtn = panel.Require(TutorialButtonName);
        logoutBtn = panel.Require(LogoutButtonName);
        stats = panel.Require(StatsName);
        statsTexts = stats.GetComponentsInChildren<Label>(includeInactive: true).ToArray();
        avatar = panel.Require(AvatarPicturePath).RequireComponent<AvatarLoader>();
        // the avatar button is wired when it is created, as its own change button would when it starts
        panel.Require(AvatarButtonName).RequireComponent<Button>().Clicked += UploadImage;
        panel.Require(ChangeAvatarButtonName).RequireComponent<Button>().Clicked += UploadImage;
        tutorialBtn.RequireComponent<Button>().Clicked += OnTutorial;
        logoutBtn.RequireComponent<Button>().Clicked += OnLogout;
        panel.Require(CloseButtonName).RequireComponent<Button>().Clicked += SaveAndClosePopup;
        Node.Require(FrameWidgets.BackdropName).RequireComponent<Button>().Clicked += SaveAndClosePopup;
    }

    protected override void OnStart()
    {
        if (PackagedConfig.instance.GetTutorialEnabled()) return;
        tutorialBtn.SetActive(false);
        logoutBtn.AnchoredPosition = logoutBtn.AnchoredPosition with { X = 0 };
    }

    protected override void OnDestroy()
    {
        if (session.profilePopover == this) session.profilePopover = null;
    }

    /// <summary>Opens the window at its resting place with the player's name and statistics.</summary>
    public void Show() => ShowWindow();

    public override void ShowWindow()
    {
        Node.AnchoredPosition = startPos;
        FillPlayer();
        base.ShowWindow();
        avatar.SetUser(AvatarManager.PlayerType.Player);
    }

    /// <summary>The player's name and the fourteen statistics texts (10 and 11, the team's, stay hidden).</summary>
    public void FillPlayer()
    {
        var me = ServerManager.currentUser;
        playerNameLabel.Text = me.displayName ?? "";
        var data = me.scriptData;
        var won = data.LoadIntValue("matchesWon", 0);
        var lost = data.LoadIntValue("matchesLost", 0);
        SetStat(2, won + lost);
        SetStat(4, won);
        SetStat(6, lost);
        SetStat(9, data.LoadIntValue("gemScore", 0));
        SetStat(13, data.LoadIntValue("rankingScore", 0));
        statsTexts[10].Node.SetActive(false);
        statsTexts[11].Node.SetActive(false);
    }

    private void SetStat(int index, int value) => statsTexts[index].Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Changes the avatar: the picture picker first, then the square crop.</summary>
    public void UploadImage()
    {
        AvatarPicker.instance?.Show();
    }

    /// <summary>Shrinks the cropped picture to at most 250 × 250 off the frame loop, then saves it as the player's avatar.</summary>
    public void AvatarTextureUploaded(AvatarPicture cropped) => AvatarChange.Save(session, cropped);

    /// <summary>A picture dropped on the window becomes the avatar after the crop, while the hub is there to show it.</summary>
    public void PictureDropped(string path)
    {
        if (!session.SignInLink.IsAuthenticated || MainMenuScreen.instance is not { Node.ActiveInHierarchy: true }) return;
        AvatarPicker.instance?.HideNow();
        AvatarChange.Open(session, path);
    }

    /// <summary>The window's file drop: the first file dropped becomes the avatar after the crop (the host hands it over).</summary>
    public static void FilesDropped(ClientSession session, IReadOnlyList<string> files)
    {
        if (session.IsDisposed || files.Count == 0) return;
        using var entered = session.Enter();
        instance?.PictureDropped(files[0]);
    }

    public void SaveAndClosePopup() => CloseWindow();

    public void OnTutorial() => TutorialScreen.instance?.ShowTutorial();

    /// <summary>Logs the player out; the sign-in screen comes back and the hub slides away downwards.</summary>
    public void OnLogout()
    {
        // the inventory's choice belongs to the player who leaves; logging out clears the hub's views with it
        GameController.LogoutUser();
        CloseWindow();
        RegistrationActivity.instance?.TurnOnScreen();
        MainMenuScreen.instance?.AnimationDownwardsTurnOffScreen();
    }
}
