using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Ui;

/// <summary>
/// Fills the image on its element with a customer picture chosen by file name
/// ("CustomerSpecific/" + folder + "/" + file), through the session's shared cache, so screens
/// switch pictures by name (the gems of a battle row, a power-up slot).
/// </summary>
public class GraphicLoader : Component
{
    public const string EmptyImage = "Empty image: ";

    protected Image? image;
    protected bool started;

    public string rootGraphicFolder { get; set; } = "CustomerSpecific";

    public string folderName { get; set; } = "";

    /// <summary>The picture's name inside the folder; call <see cref="Refresh"/> after changing it.</summary>
    public string fileName { get; set; } = "";

    /// <summary>
    /// Nine-slice borders of this element's pictures, in pixels (left, bottom, right, top): the
    /// pictures carry no slicing of their own, so the element that stretches one says where its
    /// corners are. Zero stretches the picture whole.
    /// </summary>
    public Edges sliceBorder { get; set; }

    /// <summary>The folder the last refresh read from.</summary>
    public string folderPath { get; private set; } = "";

    /// <summary>Runs once: remembers the element's image and loads the picture.</summary>
    public virtual void Start()
    {
        if (started) return;
        started = true;
        image = GetComponent<Image>();
        Refresh();
    }

    /// <summary>Loads the picture named by <see cref="fileName"/> into the image (before the start, runs the start).</summary>
    public void Refresh()
    {
        if (!started)
        {
            Start();
            return;
        }
        folderPath = GetElementFolder();
        if (image is null)
        {
            ClientSession.Current.Platform.Log.Info(EmptyImage + Node.Path + " " + Node.ActiveInHierarchy + " " + Node.ActiveSelf);
            return;
        }
        if (!sliceBorder.IsZero) image.Type = ImageType.Sliced;
        image.Sprite = LoadSprite(fileName);
        OnPictureLoaded();
    }

    /// <summary>The folder pictures come from.</summary>
    public virtual string GetElementFolder() => rootGraphicFolder + "/" + folderName;

    /// <summary>The picture <paramref name="fileName"/> of this loader's folder, or null (logged) when it is not packaged.</summary>
    public Sprite? LoadSprite(string fileName)
    {
        if (folderPath.Length == 0) folderPath = GetElementFolder();
        var sprite = ClientSession.Current.Sprites.Load(folderPath + "/" + fileName);
        return sprite is null || sliceBorder.IsZero ? sprite : new Sprite(sprite.Texture, border: sliceBorder, name: sprite.Name);
    }

    /// <summary>Runs after each refresh that set the image's picture.</summary>
    protected virtual void OnPictureLoaded() { }

    protected override void OnStart() => Start();
}
