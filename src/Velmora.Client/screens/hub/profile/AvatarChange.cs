using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// The avatar change's steps between the popups: reading and decoding the chosen file and shrinking
/// the crop run on a background task; their results come back through the main-thread queue, where
/// the cropper opens and the avatar store saves the picture.
/// </summary>
public static class AvatarChange
{
    /// <summary>The largest avatar side kept; larger crops are shrunk to it.</summary>
    public const int MaxSide = 250;

    /// <summary>Reads the picture at <paramref name="path"/> off the frame loop and opens the cropper with it; refuses what is no picture with an alert.</summary>
    public static void Open(ClientSession session, string path)
    {
        var platform = session.Platform;
        Task.Run(() => AvatarPicture.Read(path)).ContinueWith(read => platform.MainThread.Post(() =>
        {
            if (session.IsDisposed) return;
            using var entered = session.Enter();
            if (read.Exception?.GetBaseException() is { } error)
            {
                platform.Log.Warning("Couldn't load texture from " + path + ": " + error.Message);
                Alerts.Dispatch(LocalizationStrings.avatar_not_a_picture_title, LocalizationStrings.avatar_not_a_picture_message);
                return;
            }
            platform.Log.Info("Loaded texture from " + path);
            // the cropper is already busy with another picture: this one is dropped
            if (AvatarCropper.instance is not { } cropper || cropper.IsShown) return;
            cropper.Show(read.Result);
        }), TaskScheduler.Default);
    }

    /// <summary>The crop shrunk to at most <see cref="MaxSide"/> square, off the frame loop.</summary>
    public static Task<AvatarPicture> Shrink(AvatarPicture cropped) => Task.Run(() =>
        cropped.Width > MaxSide || cropped.Height > MaxSide ? TextureResize.Point(cropped, MaxSide, MaxSide) : cropped);

    /// <summary>Shrinks the crop in the background, then saves it as the signed-in player's avatar (upload and all) on the main thread.</summary>
    public static void Save(ClientSession session, AvatarPicture cropped)
    {
        var platform = session.Platform;
        Shrink(cropped).ContinueWith(shrunk => platform.MainThread.Post(() =>
        {
            if (session.IsDisposed) return;
            using var entered = session.Enter();
            if (shrunk.Exception?.GetBaseException() is { } error)
            {
                platform.Log.Error("AvatarTextureUploaded: " + error.Message);
                Alerts.Dispatch(LocalizationStrings.error_generic_title, LocalizationStrings.error_generic_message);
                return;
            }
            var picture = shrunk.Result;
            var texture = Texture.FromStraightAlpha(picture.Width, picture.Height, picture.Rgba, "avatar");
            // the upload encodes the pixels after the texture may have gone to the GPU
            texture.KeepPixels = true;
            AvatarManager.sharedInstance.SaveAvatar(texture, ServerManager.currentUser)
                .Catch(e => platform.Log.Warning("SaveAvatar: " + e.Message));
        }), TaskScheduler.Default);
    }
}
