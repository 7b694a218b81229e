/*
 * Pins the order in which a component's callbacks run as nodes are shown, hidden, reparented and
 * destroyed, along with the tree operations on nodes. Probe records its callbacks as words, and
 * the tests compare that list after each step. Creation, enabling, disabling and destruction show
 * up at once, whereas starting and updating need a call to game.Frame. The last test covers what
 * happens when an update throws.
 */
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;

namespace Velmora.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];
        protected override void OnCreate() => Calls.Add("created");
        protected override void OnEnable() => Calls.Add("enabled");
        protected override void OnStart() => Calls.Add("started");
        /// <summary>
        /// Updates in a row are recorded as one, so the expected lists do not depend on the number
        /// of frames: Frame(2) and Frame(3) both add a single "update".
        /// </summary>
        protected override void OnUpdate() { if (Calls.LastOrDefault() != "update") Calls.Add("update"); }
        protected override void OnDisable() => Calls.Add("disabled");
        protected override void OnDestroy() => Calls.Add("destroyed");
    }

    [Fact]
    public void A_component_runs_created_enabled_started_update_disabled_destroyed_in_order()
    {
        using var game = HeadlessGame.Start();
        var node = game.Stage.Root.AddChild("Screen");
        var probe = node.AddComponent<Probe>();
        // No frame has run yet: adding a component to an active node creates and enables it within
        // the call.
        Assert.Equal(["created", "enabled"], probe.Calls);

        game.Frame(2);
        Assert.Equal(["created", "enabled", "started", "update"], probe.Calls);

        // Hiding first means that the node is already disabled when it is destroyed, so "disabled"
        // must appear once and not again on Destroy. The frame in between shows that a hidden
        // component gets no update.
        node.SetActive(false);
        game.Frame();
        node.Destroy();
        Assert.Equal(["created", "enabled", "started", "update", "disabled", "destroyed"], probe.Calls);
    }

    [Fact]
    public void A_component_on_a_screen_built_switched_off_is_created_only_when_the_screen_is_first_shown()
    {
        using var game = HeadlessGame.Start();
        var screen = game.Stage.Root.AddChild("Screen");
        screen.SetActive(false);
        // The child itself is switched on; only its ancestor is off, and that alone keeps the
        // component from being created, even over three frames.
        var child = screen.AddChild("Position");
        var probe = child.AddComponent<Probe>();
        game.Frame(3);
        Assert.Empty(probe.Calls);
        Assert.False(child.ActiveInHierarchy);

        screen.SetActive(true);
        Assert.Equal(["created", "enabled"], probe.Calls);
        // One frame is enough for both: the start comes first and the first update follows in the
        // same frame.
        game.Frame();
        Assert.Equal(["created", "enabled", "started", "update"], probe.Calls);
    }

    [Fact]
    public void Switching_an_ancestor_off_and_on_disables_and_enables_without_creating_or_starting_again()
    {
        using var game = HeadlessGame.Start();
        var screen = game.Stage.Root.AddChild("Screen");
        var probe = screen.AddChild("A").AddChild("B").AddComponent<Probe>();
        game.Frame();
        // Drops the calls of the first showing, so that a second "created" or "started" would
        // stand out in the list below.
        probe.Calls.Clear();

        screen.SetActive(false);
        screen.SetActive(true);
        game.Frame();
        Assert.Equal(["disabled", "enabled", "update"], probe.Calls);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_enabled_or_started_until_it_is_enabled()
    {
        using var game = HeadlessGame.Start();
        var node = new Node("Loose");
        var probe = new Probe { Enabled = false };
        node.AddComponent(probe);
        Assert.Empty(probe.Calls);   // detached: not on a stage, not active in the hierarchy

        // Joining the stage creates the component because its node is now active; its own Enabled
        // flag holds back only enabling, starting and updating.
        node.SetParent(game.Stage.Root);
        game.Frame();
        Assert.Equal(["created"], probe.Calls);

        probe.Enabled = true;
        game.Frame();
        Assert.Equal(["created", "enabled", "started", "update"], probe.Calls);
    }

    [Fact]
    public void A_component_that_switches_its_own_node_off_while_enabling_ends_disabled_and_unregistered()
    {
        using var game = HeadlessGame.Start();
        var node = game.Stage.Root.AddChild("Self");
        // OnEnable switches the node off while AddComponent is still enabling the component. The
        // outer call must not then finish as if the component were active, or it would stay
        // registered and Updates would rise during the two frames.
        var probe = new SelfHiding();
        node.AddComponent(probe);
        game.Frame(2);
        Assert.False(node.ActiveSelf);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal(0, probe.Updates);
    }

    private sealed class SelfHiding : Component
    {
        public int Updates;
        protected override void OnEnable() => Node.SetActive(false);
        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Destroying_a_node_destroys_the_components_of_its_whole_subtree_and_detaches_it()
    {
        using var game = HeadlessGame.Start();
        var parent = game.Stage.Root.AddChild("Parent");
        var child = parent.AddChild("Child").AddComponent<Probe>();
        // No frame runs in this test, so "started" is missing from the list, and the destruction
        // is complete when Destroy returns.
        parent.Destroy();
        Assert.Equal(["created", "enabled", "disabled", "destroyed"], child.Calls);
        Assert.Null(game.Stage.Find("Parent"));
        Assert.True(child.Node.IsDestroyed);
    }

    [Fact]
    public void Nodes_are_found_by_path_whether_active_or_not_and_missing_parts_give_null()
    {
        using var game = HeadlessGame.Start();
        var row = game.Stage.Root.AddChild("Row");
        var position = row.AddChild("Position");
        var text = position.AddChild("PosTxt");
        position.SetActive(false);

        // Paths are relative to the node they are asked of, ".." means the parent, and Path leaves
        // out the stage's root. Position is switched off, which must not hide it or its child from
        // the search.
        Assert.Same(text, row.Find("Position/PosTxt"));
        Assert.Same(text, game.Find("Row/Position/PosTxt"));
        Assert.Same(position, text.Find(".."));
        Assert.Null(row.Find("Position/Missing"));
        Assert.Same(text, row.FindDescendant("PosTxt"));
        Assert.Equal("Row/Position/PosTxt", text.Path);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_a_node_cannot_become_its_own_descendant()
    {
        var root = new Node("Root");
        var a = root.AddChild("A"); var b = root.AddChild("B"); var c = root.AddChild("C");
        // Traced: A, B, C becomes B, C, A when A goes last, and C, B, A when C gets index 0.
        a.SetAsLastSibling();
        Assert.Equal(["B", "C", "A"], root.Children.Select(n => n.Name));
        c.SiblingIndex = 0;
        Assert.Equal(["C", "B", "A"], root.Children.Select(n => n.Name));
        // A is a child of Root, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_other_behaviours_still_update()
    {
        var log = new RecordingLog { RethrowExceptions = false };
        using var game = HeadlessGame.Start(options: new StageOptions { Log = log });
        // Bad is added first, so its exception comes before Good's turn in the frame.
        game.Stage.Root.AddChild("Bad").AddComponent<Throwing>();
        var good = game.Stage.Root.AddChild("Good").AddComponent<Probe>();
        game.Frame(2);
        Assert.Contains("update", good.Calls);
        Assert.Contains(log.Lines, l => l.Contains("Throwing.OnUpdate on Bad"));
    }

    private sealed class Throwing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
