using Velmora.Engine.MonoGame.Hosting;

namespace Velmora.Engine.Tests.Hosting;

// The window keeps the canvas's 9:16 shape after the player resizes it, without chasing the
// window manager. Time is in seconds; a resize counts once the size has been still for 0.3 s.
public sealed class WindowShapeTests
{
    private const float Portrait = 9f / 16;

    private sealed class Window
    {
        public readonly WindowShape Shape;
        public readonly List<(int, int)> Remembered = [];
        public double Now;

        public Window(int width = 540, int height = 960, bool keep = true)
        {
            Shape = new WindowShape(Portrait, width, height, keep);
            Shape.Settled += (w, h) => Remembered.Add((w, h));
        }

        public void Drag(int width, int height) { Now += 0.02; Shape.Reported(width, height, Now); }

        // Frames at 60 a second for a while; returns every size the host was asked to set.
        public List<(int, int)> Wait(double seconds, bool maximised = false, (int, int)? room = null)
        {
            var asked = new List<(int, int)>();
            for (var end = Now + seconds; Now < end; Now += 1.0 / 60)
                if (Shape.Update(Now, maximised, room is null ? null : () => room) is { } size) asked.Add(size);
            return asked;
        }
    }

    [Theory]
    [InlineData(720, 960, 720, 1280)]    // the right border dragged: the height follows
    [InlineData(540, 1200, 675, 1200)]   // the bottom border dragged: the width follows
    [InlineData(400, 1000, 400, 711)]    // a corner: the side that moved most leads
    [InlineData(500, 1200, 675, 1200)]
    public void After_a_drag_the_other_side_follows_once_the_player_lets_go(int draggedW, int draggedH, int shapedW, int shapedH)
    {
        var window = new Window();
        window.Drag(draggedW, draggedH);
        Assert.Equal([(shapedW, shapedH)], window.Wait(1));

        window.Drag(shapedW, shapedH);   // the window manager carries it out
        Assert.Empty(window.Wait(1));
        Assert.Equal([(shapedW, shapedH)], window.Remembered);
    }

    [Fact]
    public void Nothing_is_asked_while_the_player_is_still_dragging()
    {
        var window = new Window();
        for (var w = 550; w <= 700; w += 10)
        {
            window.Drag(w, 960);
            Assert.Empty(window.Wait(0.1));
        }
        Assert.Equal([(700, 1244)], window.Wait(0.5));
    }

    [Fact]
    public void A_size_the_window_manager_answers_with_is_taken_as_it_is()
    {
        var window = new Window();
        window.Drag(720, 960);
        Assert.Equal([(720, 1280)], window.Wait(1));

        window.Drag(720, 1100);   // clamped to the screen
        Assert.Empty(window.Wait(3));
        Assert.Equal([(720, 1100)], window.Remembered);
    }

    [Fact]
    public void The_shaped_size_stays_inside_the_room_the_display_offers()
    {
        var window = new Window();
        window.Drag(900, 960);
        Assert.Equal([(562, 1000)], window.Wait(1, room: (1200, 1000)));
    }

    [Fact]
    public void A_maximised_window_is_left_alone_and_not_remembered()
    {
        var window = new Window();
        window.Drag(1920, 1050);
        Assert.Empty(window.Wait(1, maximised: true));
        Assert.Empty(window.Remembered);

        window.Drag(540, 960);    // restored
        Assert.Empty(window.Wait(1));
        Assert.Equal([(540, 960)], window.Remembered);
    }

    [Fact]
    public void A_request_never_answered_is_given_up_so_the_next_drag_is_the_players()
    {
        var window = new Window();
        window.Drag(720, 960);
        Assert.Equal([(720, 1280)], window.Wait(1));
        Assert.Empty(window.Wait(2));   // the window manager ignored it

        window.Drag(720, 1000);
        Assert.Equal([(562, 1000)], window.Wait(1));
    }

    [Fact]
    public void Without_keeping_the_shape_settled_sizes_are_only_reported()
    {
        var window = new Window(keep: false);
        window.Drag(800, 600);
        Assert.Empty(window.Wait(1));
        Assert.Equal([(800, 600)], window.Remembered);
    }
}
