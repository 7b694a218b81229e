/*
 * Checks how loaders find a picture by folder and file name and hand it to an image, a button's
 * states, a mask or a particle effect. world.Picture registers a texture under a path and returns
 * it, so a test can compare by identity what arrived in the widget. Pictures are registered before
 * the loader starts, and a path left out plays the missing picture. Loaded sprites and particle
 * textures are held in caches on the session, which belong to the test's own ScreenWorld.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tests.ScreenServices;

public sealed class GraphicLoaderTests : IDisposable
{
    private readonly ScreenWorld world = new();
    private readonly UiBuilder ui = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_loader_shows_the_customer_picture_of_its_folder_and_switches_it_by_name()
    {
        var gemMine = world.Picture("CustomerSpecific/A3mainMenu/a3main_menu_player1_score");
        var gemTheirs = world.Picture("CustomerSpecific/A3mainMenu/a3main_menu_player2_score");
        var gem = ui.Image("Gem");
        var loader = gem.AddComponent(new GraphicLoader { folderName = "A3mainMenu", fileName = "a3main_menu_player1_score" });

        world.Show(gem);
        Assert.Same(gemMine, gem.GetComponent<Image>()!.Sprite!.Texture);
        Assert.Equal("CustomerSpecific/A3mainMenu", loader.folderPath);

        loader.fileName = "a3main_menu_player2_score";
        // The new file name takes effect through Refresh, which looks the picture up again under
        // the same folder.
        loader.Refresh();
        Assert.Same(gemTheirs, gem.GetComponent<Image>()!.Sprite!.Texture);
    }

    [Fact]
    public void A_refresh_before_the_start_starts_the_loader_at_once()
    {
        var picture = world.Picture("CustomerSpecific/PowerUps/power_ups_freeze");
        var slot = ui.Image("Slot");
        var loader = slot.AddComponent(new GraphicLoader { folderName = "PowerUps", fileName = "power_ups_freeze" });
        // Added straight to the stage root instead of through world.Show, so that the loader has
        // not started when Refresh is called. Refresh must do the start itself, or the slot would
        // stay without a picture.
        world.Stage.Root.Add(slot);

        loader.Refresh();

        Assert.Same(picture, slot.GetComponent<Image>()!.Sprite!.Texture);
    }

    [Fact]
    public void A_missing_picture_is_searched_once_and_warned_about_on_every_lookup()
    {
        var counting = 0;
        // Counts the real searches and gives null for a missing texture. The cache has to remember
        // that null as an answer: the second Load must not search again, yet it still warns, which
        // makes 1 search and 2 warnings.
        var cache = new GraphicCache<Sprite>(path => { counting++; return world.Resources.LoadTexture(path) is { } t ? Sprite.Of(t) : null; }, world.Log);

        Assert.Null(cache.Load("CustomerSpecific/UI/nothing"));
        Assert.Null(cache.Load("CustomerSpecific/UI/nothing"));

        Assert.Equal(1, counting);
        Assert.Equal(2, world.Log.Warnings.Count(w => w == GraphicCache<Sprite>.Missing + "CustomerSpecific/UI/nothing"));
    }

    [Fact]
    public void Loaders_of_one_picture_share_it_and_a_missing_one_leaves_the_image_empty()
    {
        world.Picture("CustomerSpecific/UI/icon_star");
        var first = Loaded("First", "UI", "icon_star");
        var second = Loaded("Second", "UI", "icon_star");
        var missing = Loaded("Missing", "UI", "icon_moon");

        // The same Sprite object and not just the same texture, so both loaders were served by one
        // cache entry.
        Assert.Same(first.Sprite, second.Sprite);
        Assert.Null(missing.Sprite);
        Assert.Contains(GraphicCache<Sprite>.Missing + "CustomerSpecific/UI/icon_moon", world.Log.Warnings);
    }

    [Fact]
    public void A_loader_with_slice_borders_nine_slices_every_picture_of_its_button()
    {
        var up = world.Picture("CustomerSpecific/UI/button_primary_up");
        var down = world.Picture("CustomerSpecific/UI/button_primary_down");
        // One side differs from the other three, so borders applied in the wrong order would not
        // compare equal.
        var border = new Edges(56, 56, 56, 44);
        var node = ui.Button("OkButton", "OK").AnchorCenter();
        node.AddComponent(new ButtonGraphicLoader { folderName = "UI", fileName = "button_primary_up", sliceBorder = border });

        world.Show(node);
        var image = node.GetComponent<Image>()!;
        Assert.Equal((ImageType.Sliced, border, up), (image.Type, image.Sprite!.Border, image.Sprite.Texture));
        world.Game.Press("OkButton");

        // Only the up picture was named, but the down picture found from it must carry the borders
        // too, or the button's corners would change shape while pressed.
        Assert.Equal((border, down), (image.ActiveSprite!.Border, image.ActiveSprite.Texture));
    }

    [Fact]
    public void A_loader_on_an_element_without_an_image_logs_where_it_is()
    {
        var holder = new Node("Holder");
        holder.AddComponent(new GraphicLoader { folderName = "UI", fileName = "icon_star" });

        // Nested under a parent so that the log line shows the path from the screen down, not just
        // the node's name. The loader reports at info level and does not throw.
        world.Show(new Node("Screen").Add(holder));

        Assert.Contains("Empty image: Screen/Holder True True", world.Log.Infos);
    }

    [Fact]
    public void A_button_shows_its_down_picture_while_pressed_and_its_disabled_picture_while_not_interactable()
    {
        var up = world.Picture("CustomerSpecific/UI/button_play_up");
        var down = world.Picture("CustomerSpecific/UI/button_play_down");
        var disabled = world.Picture("CustomerSpecific/UI/button_play_disabled");
        var node = world.Show(PlayButton(moveContent: false));
        var image = node.GetComponent<Image>()!;

        // ActiveSprite is the picture for the button's current state. The loader knows only
        // button_play_up and finds the others by replacing the ending with _down and _disabled.
        Assert.Same(up, image.ActiveSprite!.Texture);
        world.Game.Press("PlayButton");
        Assert.Same(down, image.ActiveSprite!.Texture);
        world.Game.Release();
        Assert.Same(up, image.ActiveSprite!.Texture);

        node.GetComponent<Button>()!.Interactable = false;
        // The change of state is read after a frame has run, not straight after the assignment.
        world.Game.Frame();
        Assert.Same(disabled, image.ActiveSprite!.Texture);
    }

    [Fact]
    public void A_button_switched_to_another_picture_takes_that_pictures_states_along()
    {
        world.Picture("CustomerSpecific/UI/button_answer_up");
        var correctDown = world.Picture("CustomerSpecific/UI/button_correct_down");
        world.Picture("CustomerSpecific/UI/button_correct_up");
        var node = ui.Button("Answer", "Paris").AnchorCenter();
        var loader = node.AddComponent(new ButtonGraphicLoader { folderName = "UI", fileName = "button_answer_up" });
        world.Show(node);

        // Refresh must derive the states anew from this name: button_correct_up leads to
        // button_correct_down. States kept from the first load would still belong to
        // button_answer.
        loader.fileName = "button_correct_up";
        loader.Refresh();
        world.Game.Press("Answer");

        Assert.Same(correctDown, node.GetComponent<Image>()!.ActiveSprite!.Texture);
    }

    [Fact]
    public void A_pressed_finger_dragged_out_and_back_moves_the_content_up_and_down_by_nine_units()
    {
        var node = world.Show(PlayButton(moveContent: true));
        var text = node.Find("Text")!;
        // The resting position is read from the layout and not assumed to be 0; the nine units are
        // measured from it.
        var rest = text.AnchoredPosition.Y;
        var outside = world.Stage.Screen.WorldToScreen(new Vector2(100, 100));
        var inside = world.Game.ScreenPointOf(node);

        // No pictures are registered here, so the content moves even though the loader finds none.
        // Dragging out brings it back to rest, dragging in lowers it again, and it must not add up
        // to 18.
        world.Game.Press("PlayButton");
        Assert.Equal(rest - 9, text.AnchoredPosition.Y);

        world.Stage.Input.PointerMoved(outside); world.Game.Frame();
        Assert.Equal(rest, text.AnchoredPosition.Y);

        world.Stage.Input.PointerMoved(inside); world.Game.Frame();
        Assert.Equal(rest - 9, text.AnchoredPosition.Y);

        world.Game.Release();
        Assert.Equal(rest, text.AnchoredPosition.Y);
    }

    [Fact]
    public void A_disabled_button_keeps_its_content_in_place_when_pressed()
    {
        var node = world.Show(PlayButton(moveContent: true));
        // Switched off after the loader has started, so whether the button is interactable must be
        // asked at the press and not remembered from the start.
        node.GetComponent<Button>()!.Interactable = false;
        var text = node.Find("Text")!;
        var rest = text.AnchoredPosition;

        world.Game.Press("PlayButton");

        Assert.Equal(rest, text.AnchoredPosition);
    }

    [Fact]
    public void A_mask_loader_reads_from_the_masks_folder()
    {
        var circle = world.Picture("Masks/circle");
        var mask = ui.Image("AvatarMask");
        mask.AddComponent<Mask>();
        // The folder name is ignored: the path is plain "Masks", neither "Masks/Common" nor
        // "CustomerSpecific/Common".
        var loader = mask.AddComponent(new MaskGraphicLoader { folderName = "Common", fileName = "circle" });

        world.Show(mask);

        Assert.Equal("Masks", loader.folderPath);
        Assert.Same(circle, mask.GetComponent<Image>()!.Sprite!.Texture);
        Assert.True(mask.GetComponent<Image>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_particle_loader_gives_its_effect_the_picture_from_a_cache_of_its_own()
    {
        var flare = world.Picture("CustomerSpecific/Effects/flare");
        var sparks = new Node("Sparks");
        var effect = sparks.AddComponent<ParticleEmitter>();
        sparks.AddComponent(new GraphicLoaderParticleTexture { folderName = "Effects", fileName = "flare" });
        // Has a loader but no emitter to receive the picture, so it takes the same logged way out
        // as a loader without an image.
        var bare = new Node("Bare");
        bare.AddComponent(new GraphicLoaderParticleTexture { folderName = "Effects", fileName = "flare" });

        world.Show(new Node("Screen").Add(sparks, bare));

        Assert.Same(flare, effect.Sprite!.Texture);
        Assert.Equal(1, world.Session.ParticleTextures.Count);
        // Nothing may land among the sprites: the particle loader fills a cache of its own, and
        // one entry is enough for the one path both loaders name.
        Assert.Equal(0, world.Session.Sprites.Count);
        Assert.Contains("Empty image: Screen/Bare True True", world.Log.Infos);
    }

    /// <summary>
    /// Shows a new image with a loader and returns the image; its Sprite is null when the picture
    /// is missing.
    /// </summary>
    private Image Loaded(string name, string folder, string file)
    {
        var node = ui.Image(name);
        node.AddComponent(new GraphicLoader { folderName = folder, fileName = file });
        world.Show(node);
        return node.GetComponent<Image>()!;
    }

    /// <summary>
    /// Builds the button without showing it, so callers can register pictures first and pass it to
    /// world.Show themselves.
    /// </summary>
    private Node PlayButton(bool moveContent)
    {
        var node = ui.Button("PlayButton", "Play").AnchorCenter();
        node.AddComponent(new ButtonGraphicLoader { folderName = "UI", fileName = "button_play_up", moveContentDownWhenPressed = moveContent });
        return node;
    }
}
