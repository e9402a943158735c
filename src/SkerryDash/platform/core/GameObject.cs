/*
 * Holds the scene tree's objects and components, keeps their active state in step with their
 * parents, and copies whole trees. SetActive and a change of parent both lead to RefreshHierarchy,
 * which recomputes the cached _activeInHierarchy downwards and tells the world about changes.
 * Instantiate works in three passes that must keep their order: CloneTree builds the copies and a
 * map from originals to copies, Remap redirects the copied components' references through that
 * map, and WakeTree wakes the finished copy.
 */
using System.Reflection;

namespace SkerryDash.Platform;

/// <summary>A scene object: name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal World? world;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        world = World.Current;
        world?.Register(this);
        _activeInHierarchy = true;
        if (parent != null) transform.SetParent(parent, false);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public IReadOnlyList<Component> components => _components;
    internal List<Component> componentList => _components;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// A component belongs to one object, so a second attach throws. Its owner and list entry are
    /// set before the world is told, so the world sees it fully attached.
    /// </summary>
    void Attach(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        _components.Add(c);
        world?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of attachment wins; T may also be an interface.
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// When the result is false, component holds null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Searches depth first, this object before its children, so a match deep under the first child
    /// comes before one directly on the second child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it. An inactive object ends the search of its branch,
    /// because nothing below it can be active in the hierarchy.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t) into.Add(t);
        var children = transform.childList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// The search starts at this object itself and climbs to the root, whatever the active flags
    /// say.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchy();
    }

    internal void OnParentChanged() => RefreshHierarchy();

    /// <summary>
    /// An object is active in the hierarchy only if its own flag is set and its parent is active
    /// there; a root counts as having an active parent. With the parent off, switching a child off
    /// changes only activeSelf, so neither callbacks nor grandchildren are touched.
    /// </summary>
    void RefreshHierarchy()
    {
        var parentActive = transform.parent?.gameObject._activeInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks and the recursion, since both the world's code and the
        // children read it.
        _activeInHierarchy = now;
        if (world != null && world.loaded)
        {
            if (now) world.OnActivated(this); else world.OnDeactivated(this);
        }
        // By index: a callback above may have reparented a child.
        var children = transform.childList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshHierarchy();
    }

    public override string ToString() => name;

    /// <summary>
    /// Copies a template with its children and components. References inside the copied tree are
    /// pointed at the copies; the copy wakes inside this call when it is active.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        // Keys are compared by reference, so a type with its own Equals cannot be mistaken for
        // another object.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, parent, map);
        // Remapping waits until the whole tree is copied; otherwise a parent's reference to a
        // component on a later child would find no copy in the map.
        foreach (var (original, clone) in map)
            if (original is Component) Remap((Component)clone, map);
        copy.world?.WakeTree(copy);
        return copy;
    }

    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        // The suffix is added only when the copy gets the template's own parent: "Coin" copied
        // beside itself becomes "Coin(Clone)", under another parent it stays "Coin". Children keep
        // their names, as their parent is already a copy.
        var dst = new GameObject(src.name + (parent == src.transform.parent ? "(Clone)" : ""), null) { tag = src.tag };
        dst._activeSelf = src._activeSelf;
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (parent == null && src.transform.parent != null)
        {
            // A copy at the top of the scene stands where the template stands in the world.
            dst.transform.localPosition = src.transform.position;
            dst.transform.localEulerAngles = src.transform.eulerAngles;
            dst.transform.localScale = src.transform.lossyScale;
        }
        else
        {
            dst.transform.localPosition = src.transform.localPosition;
            dst.transform.localEulerAngles = src.transform.localEulerAngles;
            dst.transform.localScale = src.transform.localScale;
        }
        if (parent != null) dst.transform.SetParent(parent, false);
        // Set directly, as are the components below, so the world hears nothing of a half-built
        // copy's activation or components before WakeTree.
        dst._activeInHierarchy = dst._activeSelf && (parent?.gameObject._activeInHierarchy ?? true);
        foreach (var c in src._components)
        {
            var cc = c.CloneForInstantiate();
            cc.gameObject = dst;
            dst._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children.ToArray())
            CloneTree(child.gameObject, dst.transform, map);
        return dst;
    }

    /// <summary>
    /// Climbs the base types because reflection does not return a base class's private fields from
    /// the derived type. It stops before Component, which leaves the owner set by CloneTree alone.
    /// Collections other than arrays and List&lt;T&gt;, such as dictionaries, stay shared with the
    /// template unless OnCloned replaces them.
    /// </summary>
    static void Remap(Component clone, Dictionary<object, object> map)
    {
        for (var type = clone.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType) continue;
                var value = f.GetValue(clone);
                if (value == null) continue;
                // Arrays and lists are the copy's own, as a scene copy's would be; references into the
                // copied tree inside them point at the copies.
                if (value is Array arr)
                {
                    var copy = (Array)arr.Clone();
                    // Elements of value types need no mapping; the array's shallow clone has
                    // already copied them.
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Mapped(copy.GetValue(i), map), i);
                    f.SetValue(clone, copy);
                }
                else if (value is System.Collections.IList list && value.GetType().IsGenericType
                         && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
                {
                    var copy = (System.Collections.IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list) copy.Add(Mapped(e, map));
                    f.SetValue(clone, copy);
                }
                else
                {
                    var mapped = Mapped(value, map);
                    // Writes only when the reference led into the copied tree; a reference to an
                    // outside object stays shared.
                    if (!ReferenceEquals(mapped, value)) f.SetValue(clone, mapped);
                }
            }
        }
        clone.OnCloned();
    }

    /// <summary>
    /// The copy's counterpart of a reference: objects of the copied tree map to their copies, and
    /// callbacks set on a method of a copied component call that method on the copy.
    /// </summary>
    static object? Mapped(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var m)) return m;
        if (value is EventDelegate ed)
        {
            // The wrapper is rebuilt only when its callback changed, and the new one keeps the
            // oneShot flag.
            var cb = (Action)Mapped(ed.callback, map)!;
            return ReferenceEquals(cb, ed.callback) ? ed : new EventDelegate(cb, ed.oneShot);
        }
        if (value is Delegate d)
        {
            // A delegate can hold several calls, so each is checked by its target. With one call
            // on a copied component and one on an outside object, the first moves to the copy, the
            // second stays, and Combine joins them in the same order.
            var calls = d.GetInvocationList();
            bool changed = false;
            for (int i = 0; i < calls.Length; i++)
            {
                var c = calls[i];
                if (c.Target != null && !c.Method.IsStatic && map.TryGetValue(c.Target, out var target))
                {
                    calls[i] = Delegate.CreateDelegate(c.GetType(), target, c.Method);
                    changed = true;
                }
            }
            return changed ? Delegate.Combine(calls) : d;
        }
        return value;
    }
}

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>
    /// The shallow copy still shares its arrays, lists and references with the template until Remap
    /// runs. The owner is cleared so that the copy does not claim the template's object; CloneTree
    /// then assigns the new one.
    /// </summary>
    internal virtual Component CloneForInstantiate()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null!;
        return c;
    }

    /// <summary>Called on a copy made by Instantiate after its references were remapped; copies private lists here.</summary>
    protected internal virtual void OnCloned() { }
}
