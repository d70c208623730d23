namespace CityFare.Platform.Engine;

/// <summary>
/// A named node of a scene: tag, active flag, parent and children, a transform and
/// components. Deactivating it disables its components and everything below it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Engine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    /// <summary>The scene holding this object's hierarchy; the survivors scene once marked to survive.</summary>
    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }
            return o;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>Creates a child object under this one.</summary>
    public SceneObject CreateChild(string name) => Engine.CreateObject(name, this);

    /// <summary>Re-parents the object; with <paramref name="keepWorld"/> its world pose stays where it is.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        if (parent == Parent || parent == this || IsDestroyed)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{parent!.Name}' is below '{Name}' and cannot become its parent.");
            }
        }
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
        Parent = parent;
        Transform.Touch();
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        UpdateActiveInHierarchy();
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public SceneObject GetChild(int index) => _children[index];

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component, letting <paramref name="configure"/> set it up before any hook runs.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        configure?.Invoke(c);
        _components.Add(c);
        Engine.Lifecycle.Added(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of a type on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    /// <summary>Keeps this object's whole hierarchy (from its root down) alive across scene loads.</summary>
    public void SurviveSceneChanges() => Engine.Scenes.MarkSurvivor(Root);

    /// <summary>Destroys this object, its components and everything below it, now.</summary>
    public void Destroy() => Engine.Lifecycle.DestroyObject(this);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.CollectComponents(list, includeInactive);
        }
    }

    private void UpdateActiveInHierarchy()
    {
        var now = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (!now)
        {
            Engine.Routines.StopOwnedBy(this);
        }
        // Hooks may add or remove components and children while these are walked, so the walks go
        // over copies; pooled, so showing and hiding objects in a running game allocates nothing.
        var components = Snapshot(Engine.Lifecycle.Scratch, _components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                Engine.Lifecycle.Refresh(components[i]);
            }
        }
        finally
        {
            Release(Engine.Lifecycle.Scratch, components, componentCount);
        }
        var children = Snapshot(Engine.Lifecycle.ObjectScratch, _children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                children[i].UpdateActiveInHierarchy();
            }
        }
        finally
        {
            Release(Engine.Lifecycle.ObjectScratch, children, childCount);
        }
    }

    private static T[] Snapshot<T>(ScratchArrays<T> scratch, List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0)
        {
            return [];
        }
        var copy = scratch.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    private static void Release<T>(ScratchArrays<T> scratch, T[] copy, int count)
    {
        if (count > 0)
        {
            scratch.Return(copy, count);
        }
    }

    public override string ToString() => Name;
}
