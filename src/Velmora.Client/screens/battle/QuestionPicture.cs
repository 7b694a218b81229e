using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The picture of a question or of a picture answer. The round fetches its pictures before it
/// starts; one that did not arrive then is asked for once more here, with a turning placeholder
/// while it loads. One that cannot be had at all shows the "picture unavailable" card (the warning
/// mark in the picture's frame): the question still counts as shown and its answer time runs as
/// usual, so a missing file never leaves a blank card or a stuck round.
/// </summary>
public sealed class QuestionPicture : Component
{
    public const string PictureName = "Picture";
    public const string LoadingName = "Loading";
    public const string UnavailableName = "Unavailable";
    public const string CaptionName = "Caption";

    private Image picture = null!;
    private Node loading = null!;
    private Node unavailable = null!;
    private int shown;

    /// <summary>What the slot shows now.</summary>
    public PictureState State { get; private set; } = PictureState.Empty;

    protected override void OnCreate()
    {
        picture = Node.Require(PictureName).RequireComponent<Image>();
        loading = Node.Require(LoadingName);
        unavailable = Node.Require(UnavailableName);
    }

    /// <summary>
    /// Shows <paramref name="texture"/>, or fetches the picture named <paramref name="shortCode"/>
    /// and hands it to <paramref name="keep"/> (so the round keeps it for the recap) once it arrives.
    /// <paramref name="caption"/> goes on the card shown when the picture cannot be had: the answer's
    /// own words, so a picture answer stays one the player can choose.
    /// </summary>
    public void Show(Texture? texture, string? shortCode, Action<Texture>? keep = null, string? caption = null)
    {
        var showing = ++shown;
        if (unavailable.Find(CaptionName)?.GetComponent<Label>() is { } label) label.Text = caption ?? "";
        if (texture is not null)
        {
            Set(PictureState.Shown, texture);
            return;
        }
        if (string.IsNullOrEmpty(shortCode))
        {
            Set(PictureState.Unavailable, null);
            return;
        }
        Set(PictureState.Loading, null);
        FileManager.DownloadImageByShortCode(shortCode).Done(arrived =>
        {
            keep?.Invoke(arrived);
            // a slot that moved on to another question's picture meanwhile keeps that one
            if (showing == shown && !IsDestroyed) Set(PictureState.Shown, arrived);
        }, e =>
        {
            ClientPlatform.Current.Log.Warning("QuestionPicture: " + shortCode + " unavailable: " + e.Message);
            if (showing == shown && !IsDestroyed) Set(PictureState.Unavailable, null);
        });
    }

    /// <summary>Empties the slot (a question without a picture).</summary>
    public void Clear()
    {
        shown++;
        Set(PictureState.Empty, null);
    }

    private void Set(PictureState state, Texture? texture)
    {
        State = state;
        picture.Sprite = texture is null ? null : Sprite.Of(texture);
        picture.Node.SetActive(state == PictureState.Shown);
        loading.SetActive(state == PictureState.Loading);
        unavailable.SetActive(state == PictureState.Unavailable);
    }
}

/// <summary>What a question's picture slot shows.</summary>
public enum PictureState { Empty, Loading, Shown, Unavailable }
