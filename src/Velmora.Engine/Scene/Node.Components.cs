namespace Velmora.Engine.Scene;

public sealed partial class Node
{
    private readonly List<Component> components = [];

    /// <summary>The node's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Adds <paramref name="component"/>. On an active node it is created and enabled at once;
    /// otherwise when the node first becomes active.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"{name} has been destroyed.");
        if (component.IsCreated || component.IsDestroyed || components.Contains(component))
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to a node.");
        component.Attach(this);
        components.Add(component);
        RefreshLiveState(component);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The component of type <typeparamref name="T"/>, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Like <see cref="GetComponent{T}"/> but fails with the node's path.</summary>
    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Path} has no {typeof(T).Name}.");

    /// <summary>Every component assignable to <typeparamref name="T"/> on this node.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) yield return t;
    }

    /// <summary>The first <typeparamref name="T"/> on this node or below, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Stage is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this node and below, depth-first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        list.AddRange(GetComponents<T>());
        foreach (var c in children) c.Collect(list, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        if (component.IsActiveAndEnabled) { component.RunDisable(); Stage?.Unregister(component); }
        component.RunDestroy();
        if (component.ShapesLayout) MarkLayoutResized();
    }

    // Brings one component in line with its node: created once the node is active, enabled while
    // the node is active and the component wants to run.
    internal void RefreshLiveState(Component component)
    {
        if (component.IsDestroyed || !components.Contains(component)) return;
        if (activeInHierarchy && !component.IsCreated)
        {
            component.RunCreate();
            if (component.IsDestroyed || !components.Contains(component)) return;
        }
        var shouldRun = activeInHierarchy && component.Enabled && component.IsCreated;
        if (shouldRun && !component.IsActiveAndEnabled)
        {
            Stage?.Register(component);
            component.RunEnable();
            if (component.ShapesLayout) MarkLayoutResized();
        }
        else if (!shouldRun && component.IsActiveAndEnabled)
        {
            component.RunDisable();
            Stage?.Unregister(component);
            if (component.ShapesLayout) MarkLayoutResized();
        }
    }
}
