namespace Velmora.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Scene.Node"/>. Its life runs created → enabled → started →
/// updated each frame → disabled → destroyed. A component added to a node that is not active in
/// the hierarchy is created only when the node first becomes active, so screens built switched
/// off do no work until they are first shown.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private Node? node;

    /// <summary>The node this component lives on.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>The node, or null while the component is not attached yet.</summary>
    internal Node? NodeOrNull => node;

    /// <summary>The stage of the node; fails when the node is not on a stage.</summary>
    public Stage Stage => Node.Stage ?? throw new InvalidOperationException($"{Node.Path} is not on a stage.");

    /// <summary>The node's name, for log lines.</summary>
    public string Name => node?.Name ?? "";

    /// <summary>
    /// Whether the component wants to run. It runs (is enabled, updated) only while its node is
    /// also active in the hierarchy.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node is not null) node.RefreshLiveState(this);
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>True once <see cref="OnCreate"/> has run.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True once <see cref="OnStart"/> has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>True once the component or its node has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Scaled game seconds of the current frame.</summary>
    protected float DeltaTime => Stage.Clock.GameDelta;

    /// <summary>Unscaled real seconds of the current frame.</summary>
    protected float RealDeltaTime => Stage.Clock.RealDelta;

    /// <summary>Runs once, when the node is first active in the hierarchy.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs each time the component starts running.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the first update the component receives.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs every frame while enabled, before tweens play.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Runs every frame while enabled, after tweens have played and before layout.</summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>Runs each time the component stops running.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs once when the component or its node is destroyed (only if it was created).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Runs on every running component when the application's window gains (true) or loses
    /// (false) the focus. Public, unlike the other callbacks, so that the game's own code and
    /// tests can hand a component the state directly.
    /// </summary>
    public virtual void OnApplicationFocus(bool focused) { }

    /// <summary>
    /// Runs on every running component when the application is paused (true: its window was
    /// minimised) or resumed (false: restored). Public like <see cref="OnApplicationFocus"/>.
    /// </summary>
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Sets a value the layout depends on (a group's spacing, a text that sizes its node) and, when
    /// it changed, has the next layout pass redo this node's layout and what depends on it.
    /// </summary>
    protected void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        node?.MarkLayoutResized();
    }

    /// <summary>Has the next layout pass redo this node's layout, for changes <see cref="SetLayoutValue"/> does not see.</summary>
    protected void MarkLayoutDirty() => node?.MarkLayoutResized();

    /// <summary>Removes the component from its node.</summary>
    public void Destroy() => node?.RemoveComponent(this);

    /// <summary>Shorthand for <c>Node.GetComponent&lt;T&gt;()</c>.</summary>
    public T? GetComponent<T>() where T : class => node?.GetComponent<T>();

    internal void Attach(Node owner) => node = owner;

    internal void RunCreate() { IsCreated = true; Guard(OnCreate, nameof(OnCreate)); }
    internal void RunEnable() { IsActiveAndEnabled = true; Guard(OnEnable, nameof(OnEnable)); }
    internal void RunDisable() { IsActiveAndEnabled = false; Guard(OnDisable, nameof(OnDisable)); }
    internal void RunStart() { IsStarted = true; Guard(OnStart, nameof(OnStart)); }
    internal void RunUpdate() => Guard(OnUpdate, nameof(OnUpdate));
    internal void RunLateUpdate() => Guard(OnLateUpdate, nameof(OnLateUpdate));
    internal void RunApplicationFocus(bool focused) => Guard(() => OnApplicationFocus(focused), nameof(OnApplicationFocus));
    internal void RunApplicationPause(bool paused) => Guard(() => OnApplicationPause(paused), nameof(OnApplicationPause));
    internal void RunDestroy()
    {
        IsDestroyed = true;
        if (IsCreated) Guard(OnDestroy, nameof(OnDestroy));
    }
    internal void MarkDestroyed() => IsDestroyed = true;

    // One faulty behaviour must not stop the frame loop for everything else: its exception goes to
    // the stage's log (which tests configure to rethrow).
    private void Guard(Action callback, string step)
    {
        var stage = node?.Stage;
        if (stage is null) { callback(); return; }
        try { callback(); }
        catch (Exception e) { stage.ReportException(e, $"{GetType().Name}.{step} on {node!.Path}"); }
    }

    internal ComponentTraits Traits => ComponentTraits.Of(GetType());

    // What layout reads: controllers, layout elements and the content a preferred size comes from
    // (a group, a text). Switching one on or off changes the layout of its node.
    internal bool ShapesLayout => this is Layout.ILayoutController or Layout.ILayoutSource or Layout.LayoutElement or Drawing.Label;
}
