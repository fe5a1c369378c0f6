/*
 * Keeps the scene as a tree whose links, stage and active state change together. SetParent edits
 * both ends of a link, hands the stage down the subtree, then lets RefreshActive decide who is
 * active. RefreshActive stores its answer in a flag on each object and runs the components' awake,
 * enable and disable steps where that answer flips. Destroy takes a subtree down from the leaves
 * up and clears the flag itself. The lookups walk the same child lists and parent links. Loops
 * that call component code go over array copies, because such code may edit the tree.
 */
using System.Numerics;

namespace Vostrel.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a rectangle, children and components. An object takes part in the
/// frame (updates, drawing, hit tests) only while it and all its parents are active and it hangs
/// under a <see cref="Stage"/>'s root; components get <see cref="Component.Awake"/> the first time
/// that is so.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Stage? _stage;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of RefreshActive: own flag set, parent active, not destroyed. Children compute
    /// theirs from it, so it has to be right on the parent before they are refreshed.
    /// </summary>
    private bool _activeInHierarchy;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Rect = new RectTransform(this);
        if (parent is not null)
        {
            SetParent(parent);
        }
    }

    /// <summary>
    /// Makes a stage's root, the one kind of object that can be active without a parent. It stays
    /// inactive here, since RefreshActive compares it with Stage.Root, which is assigned only after
    /// this constructor returns; the stage then calls RefreshActive itself.
    /// </summary>
    internal SceneObject(string name, Stage stage)
        : this(name)
    {
        _stage = stage;
    }

    public string Name { get; set; }

    public RectTransform Rect { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy, so a caller that adds or removes children while looping
    /// must copy it first.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The stage this object hangs under, or null while it is detached.</summary>
    public Stage? Stage => _stage;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Free-form label, like a tag, for game code that marks objects.</summary>
    public string? Tag { get; set; }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>
    /// Under an inactive parent this only stores the wish: RefreshActive finds the combined state
    /// unchanged and no callbacks run until the parent becomes active.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Moves the object, or detaches it when the parent is null. The index counts siblings without
    /// this object, as it is taken out first: moving A to 1 in A, B, C gives B, A, C. A negative or
    /// too large index appends.
    /// </summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        // A loop in the parent links would make the upward walks and the recursive ones endless.
        // IsDescendantOf does not count the object itself, hence the separate test.
        if (parent == this || (parent is not null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot be placed under itself.");
        }

        if (Parent is not null && Parent != parent)
        {
            Parent._children.Remove(this);
        }
        else if (Parent == parent && parent is not null)
        {
            parent._children.Remove(this);
        }

        Parent = parent;
        // Cached sizes and world mappings derive from the parent's rectangle, so they must be
        // worked out again.
        RectTransform.Invalidate();
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count)
            {
                parent._children.Add(this);
            }
            else
            {
                parent._children.Insert(index, this);
            }
        }

        // The stage goes first, so callbacks started by RefreshActive already see the new one, or
        // null when detaching.
        SetStage(parent?._stage);
        RefreshActive();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        Parent._children.Remove(this);
        // The count is read after the removal, so clamping to it means the end: with three
        // siblings two remain, and int.MaxValue becomes 2.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds a child object, handy for building layouts in code.</summary>
    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.Attach(this);
        _components.Add(component);
        // On an inactive object the component is only attached and listed; RefreshActive wakes and
        // enables it when the object becomes active.
        if (_activeInHierarchy)
        {
            component.RunAwake();
            if (component.Enabled)
            {
                component.RunEnable();
            }
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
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

    /// <summary>
    /// When this returns false the component is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class
    {
        // The copy is made when the caller starts looping, not at the call. Components added later
        // are missed, and ones destroyed meanwhile are skipped by the test below.
        foreach (var c in _components.ToArray())
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Inactive objects are passed over only while on a stage. In a detached tree nothing is
        // active, so it is searched in full, which lets a layout be queried before it is attached.
        if (!includeInactive && !_activeInHierarchy && _stage is not null)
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

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // The search starts at this object itself and ignores active state.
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

    /// <summary>A direct child by name.</summary>
    public SceneObject? FindChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>A descendant by a path of names separated by '/', e.g. "Panel/Ok/Label".</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        // Empty parts are dropped, so "/Panel//Ok" equals "Panel/Ok" and an empty path gives this
        // object. Each step takes the first child of that name without going back: if only the
        // second of two "Panel" children holds "Ok", the result is null.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>The first descendant with this name, depth first (this object included).</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var child in _children)
        {
            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The names from the stage root (exclusive) down to this object, joined by '/'.</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            // The topmost object is left out whether or not it is a stage root, so a detached
            // object without a parent has an empty path.
            for (var o = this; o is not null && o.Parent is not null; o = o.Parent)
            {
                names.Add(o.Name);
            }

            names.Reverse();
            return string.Join('/', names);
        }
    }

    /// <summary>This object and every descendant, parents before children, in sibling order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Copied only once the caller asks for the next item, so children it adds while handling
        // this object are still visited.
        foreach (var child in _children.ToArray())
        {
            foreach (var d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>Removes the object and its subtree: components get OnDisable and OnDestroy at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Each child removes itself from this list as it is destroyed, so the loop needs a copy.
        foreach (var child in _children.ToArray())
        {
            child.Destroy();
        }

        if (_activeInHierarchy)
        {
            // Cleared before the callbacks, so they see the object as inactive. Only enabled
            // components of an active object get the disable step; the destroy step below runs for
            // disabled ones too.
            _activeInHierarchy = false;
            foreach (var c in _components.ToArray())
            {
                if (c.Enabled)
                {
                    c.RunDisable();
                }
            }
        }

        foreach (var c in _components.ToArray())
        {
            c.RunDestroy();
        }

        // Unlinking comes last, so the callbacks above can still reach the parent and the stage.
        IsDestroyed = true;
        Parent?._children.Remove(this);
        Parent = null;
        _stage = null;
        RectTransform.Invalidate();
    }

    /// <summary>Destroys every child, keeping this object.</summary>
    public void DestroyChildren()
    {
        foreach (var child in _children.ToArray())
        {
            child.Destroy();
        }
    }

    /// <summary>The world rectangle, a shortcut for <c>Rect.WorldRect</c>.</summary>
    public Rect WorldRect => Rect.WorldRect;

    public Vector2 Size => Rect.Size;

    /// <summary>
    /// Only takes the component off the list; no callbacks run from here.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Recomputes the active flag from the parent's and carries a change down the subtree. It must
    /// follow any change of parent, stage or own flag. Parents' components are called before their
    /// children's, both when switching on and when switching off.
    /// </summary>
    internal void RefreshActive()
    {
        bool parentActive = Parent is null ? _stage is not null && _stage.Root == this : Parent._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy)
        {
            // Children may still need a refresh when they moved between parents.
            foreach (var child in _children.ToArray())
            {
                if (child._activeInHierarchy != (child._activeSelf && now))
                {
                    child.RefreshActive();
                }
            }

            return;
        }

        // Set before callbacks and recursion, because the children read this value to find their
        // own state.
        _activeInHierarchy = now;
        if (now)
        {
            foreach (var c in _components.ToArray())
            {
                // Called on every activation, so running Awake just once is left to the component.
                // Awake may disable or destroy the component, hence the test after it.
                c.RunAwake();
                if (c.Enabled && !c.IsDestroyed)
                {
                    c.RunEnable();
                }
            }
        }
        else
        {
            foreach (var c in _components.ToArray())
            {
                if (c.Enabled)
                {
                    c.RunDisable();
                }
            }
        }

        foreach (var child in _children.ToArray())
        {
            child.RefreshActive();
        }
    }

    private void SetStage(Stage? stage)
    {
        // Stopping here relies on a subtree sharing one stage: if this object already has it, so
        // do its descendants.
        if (_stage == stage)
        {
            return;
        }

        _stage = stage;
        foreach (var child in _children)
        {
            child.SetStage(stage);
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        // The same rule as in GetComponentInChildren: an inactive object on a stage hides its
        // whole subtree, a detached one does not.
        if (!includeInactive && !_activeInHierarchy && _stage is not null)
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
            child.CollectInChildren(list, includeInactive);
        }
    }

    public override string ToString() => $"SceneObject({Path})";
}
