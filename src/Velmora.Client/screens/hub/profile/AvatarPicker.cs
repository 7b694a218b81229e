using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// The picture gallery of this device: the pictures of one folder (the player's Pictures folder at
/// first, or any folder typed), one row each; picking one opens the cropper. Listing a folder runs
/// off the frame loop and only ever lists names: nothing in a folder is opened until it is picked.
/// </summary>
public sealed partial class AvatarPicker : Popup
{
    /// <summary>More pictures than this in one folder are not listed.</summary>
    public const int MaxListed = 200;

    /// <summary>Rows beyond these show a plain badge instead of their picture.</summary>
    public const int MaxThumbnails = 40;

    private const int ThumbnailSide = 96;

    public static AvatarPicker? instance => ClientSession.Current.avatarPicker;

    public InputField folderField = null!;
    public Node files = null!, emptyText = null!;

    /// <summary>The pictures listed now, in the rows' order.</summary>
    public IReadOnlyList<string> Listed { get; private set; } = [];

    private ClientSession session = null!;
    private ScrollView scroll = null!;
    private int listing;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.avatarPicker = this;
        folderField = panel.Require(FolderFieldName).RequireComponent<InputField>();
        files = panel.Require(FilesPath);
        scroll = panel.Require(FilesName).RequireComponent<ScrollView>();
        emptyText = panel.Require(EmptyTextName);
        folderField.onSubmit.AddListener(_ => ListFolder());
        panel.Require(OpenButtonName).RequireComponent<Button>().Clicked += ListFolder;
        panel.Require(CancelButtonName).RequireComponent<Button>().Clicked += Hide;
        Node.Require(FrameWidgets.BackdropName).RequireComponent<Button>().Clicked += Hide;
    }

    protected override void OnDestroy()
    {
        if (session.avatarPicker == this) session.avatarPicker = null;
    }

    /// <summary>The player's Pictures folder, else the home folder.</summary>
    public static string DefaultFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (pictures.Length > 0 && Directory.Exists(pictures)) return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var guess = Path.Combine(home, "Pictures");
        return Directory.Exists(guess) ? guess : home;
    }

    public override void Show()
    {
        base.Show();
        if (folderField.Text.Length == 0) folderField.Text = DefaultFolder();
        ListFolder();
        Stage.Input.Focus(folderField.Node);
    }

    /// <summary>Switched off at once (a picture dropped on the window goes straight to the cropper).</summary>
    public void HideNow()
    {
        if (!IsShown) return;
        Hide();
    }

    /// <summary>Lists the pictures of the folder in the field, newest first.</summary>
    public void ListFolder()
    {
        var folder = folderField.Text.Trim();
        var ticket = ++listing;
        var platform = session.Platform;
        Task.Run(() => PicturesIn(folder)).ContinueWith(found => platform.MainThread.Post(() =>
        {
            // an older listing that arrives late is not this folder's
            if (session.IsDisposed || ticket != listing || IsDestroyed) return;
            using var entered = session.Enter();
            Fill(found.IsCompletedSuccessfully ? found.Result : []);
        }), TaskScheduler.Default);
    }

    /// <summary>The picture files directly in <paramref name="folder"/>, newest first; none when it is no folder that can be read.</summary>
    public static IReadOnlyList<string> PicturesIn(string folder)
    {
        try
        {
            if (folder.Length == 0 || !Directory.Exists(folder)) return [];
            return new DirectoryInfo(folder).EnumerateFiles("*", new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = false })
                .Where(f => AvatarPicture.LooksLikePicture(f.Name))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Take(MaxListed)
                .Select(f => f.FullName)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            return [];
        }
    }

    /// <summary>Picks <paramref name="path"/>: the picker closes and the cropper opens once the picture is read.</summary>
    public void Pick(string path)
    {
        Hide();
        AvatarChange.Open(session, path);
    }

    private void Fill(IReadOnlyList<string> paths)
    {
        Listed = paths;
        files.DestroyChildren();
        for (var i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            var row = Row(Path.GetFileName(path), i);
            row.RequireComponent<Button>().Clicked += () => Pick(path);
            files.Add(row);
        }
        files.SizeDelta = files.SizeDelta with { Y = paths.Count * RowPitch };
        scroll.VerticalNormalizedPosition = 1;
        emptyText.SetActive(paths.Count == 0);
        LoadThumbnails(paths.Take(MaxThumbnails).ToArray(), listing);
    }

    /// <summary>The first rows get a small round picture of their file, read and shrunk one by one in the background.</summary>
    private void LoadThumbnails(string[] paths, int ticket)
    {
        if (paths.Length == 0) return;
        var platform = session.Platform;
        Task.Run(() =>
        {
            // a newer listing ends this one early; the main thread checks again before it shows anything
            for (var i = 0; i < paths.Length && ticket == Volatile.Read(ref listing); i++)
            {
                AvatarPicture? thumbnail = null;
                try
                {
                    var picture = AvatarPicture.Read(paths[i]);
                    var side = Math.Min(picture.Width, picture.Height);
                    thumbnail = TextureResize.Bilinear(picture.CropSquare((picture.Width - side) / 2, (picture.Height - side) / 2, side), ThumbnailSide, ThumbnailSide);
                }
                catch (InvalidDataException)
                {
                    // a file that is no picture keeps its plain badge; picking it says why
                }
                if (thumbnail is null) continue;
                var row = i;
                platform.MainThread.Post(() =>
                {
                    if (session.IsDisposed || ticket != listing || IsDestroyed) return;
                    using var entered = session.Enter();
                    ShowThumbnail(row, thumbnail);
                });
            }
        });
    }
}
