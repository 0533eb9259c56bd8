/*
 * Builds the scene tree from named objects that each hold a transform and a list of components,
 * and drives the components' lifecycle hooks. Attaching a component to an active object runs
 * OnCreate and then OnEnable, while on an inactive one both wait until RefreshActive first finds
 * the object active. Activity is cached per object and pushed down the tree by RefreshActive, and
 * RefreshComponent turns each change into a single OnEnable or OnDisable. Destruction has two
 * stages: marking covers the whole subtree at once, then FinishDestroy runs the hooks and unlinks
 * the top object. Hooks may change the tree while it is being walked, so flags are set before a
 * hook is called and the hook-running loops go by index.
 */
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>An object in a scene: a name, a transform, an active flag and a list of components.</summary>
public class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag, its destroy mark and its parent's cached value.
    /// RefreshActive keeps it current, so a change to any of those inputs must be followed by a
    /// call to it.
    /// </summary>
    bool _activeInHierarchy;
    int _layer;
    /// <summary>
    /// Set as soon as destruction is requested, while the hooks may still be waiting. DestroyDone
    /// follows once the components' destroy hooks have run, and it is what stops them from running
    /// twice.
    /// </summary>
    internal bool DestroyMarked;
    internal bool DestroyDone;

    public SceneObject(string name = "Object") : this(name, static o => new Transform(o)) { }

    /// <summary>Creates an object with a specialised transform (the UI uses rect transforms).</summary>
    protected internal SceneObject(string name, Func<SceneObject, Transform> makeTransform, Scene? scene = null)
    {
        Name = name;
        Transform = makeTransform(this);
        // Without an explicit scene the object joins the one being built, so a builder's objects
        // land in their own scene even when an additive load leaves another scene active.
        var s = scene ?? SceneManager.CreationScene;
        Scene = s;
        s.AddRoot(this);
        // A new object is a root with no components, so it can be set active directly with no
        // hooks to run.
        _activeInHierarchy = true;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => DestroyMarked || DestroyDone;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>0–31; set on this object only (see <see cref="SetLayerRecursively"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295, which is above 31
            // and is rejected like 32.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0–31.");
            _layer = value;
        }
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.ChildrenInternal) c.Owner.SetLayerRecursively(layer);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// The owner, hook mask and order are filled in before Create, because registration and
    /// OnCreate may need them. On an inactive object the component is only stored.
    /// </summary>
    Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        c.Owner = this;
        var (mask, order) = Component.Describe(c.GetType());
        c.Hooks = mask;
        c.Order = order;
        _components.Add(c);
        if (_activeInHierarchy) Create(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        // Tests DestroyDone rather than the mark, so a component waiting to be destroyed is still
        // found until its hooks have run.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].DestroyDone) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components) if (c is T t && !c.DestroyDone) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildrenInternal)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> depth-first in hierarchy order, this object first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in CollectInChildren, which appends as it recurses and is also
        // called by FindAll once per root.
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    static void CollectInChildren<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !o._activeInHierarchy) return;
        foreach (var c in o._components) if (c is T t && !c.DestroyDone) results.Add(t);
        foreach (var child in o.Transform.ChildrenInternal) CollectInChildren(child.Owner, results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.ParentInternal)
        {
            // Climbs past an inactive object instead of stopping, since its parent may still be
            // active.
            if (!includeInactive && !t.Owner._activeInHierarchy) continue;
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        // Marked with a destroyed parent but moved out of its tree: finish it on its own at the end of the frame.
        if (DestroyMarked && !DestroyDone) EngineLoop.Current.Registry.QueueDestroy(this);
        RefreshActive();
    }

    void RefreshActive()
    {
        var parent = Transform.ParentInternal;
        var should = _activeSelf && !DestroyMarked && (parent == null || parent.Owner._activeInHierarchy);
        // Children depend on this object only through the cached value, so when it is unchanged
        // the whole subtree can be skipped. Setting the flag of a child under an inactive parent
        // therefore ends here with no hooks called.
        if (should == _activeInHierarchy) return;
        // Stored before any hook runs, so a hook that reads the state or calls SetActive works
        // from the new value.
        _activeInHierarchy = should;
        // Index loop: hooks may add components to this object.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // A component attached while the object was inactive has not been created yet, so it
            // gets its OnCreate here on first activation.
            if (should) { if (!c.Created) Create(c); else RefreshComponent(c); }
            else RefreshComponent(c);
        }
        var children = Transform.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Owner.RefreshActive();
            // A hook moved this child away: stay on the index so the next sibling is not skipped (revisits do nothing).
            if (i < children.Count && children[i] != child) i--;
        }
    }

    void Create(Component c)
    {
        // Set before OnCreate runs, so a nested refresh started by that hook does not create the
        // component again.
        c.Created = true;
        var loop = EngineLoop.Current;
        loop.Registry.Register(c);
        loop.Invoke(c, static x => x.OnCreate());
        if (c.DestroyMarked || !_activeInHierarchy) return;
        RefreshComponent(c);
    }

    /// <summary>Brings the component's enable state in line with its flags, calling enable or disable.</summary>
    internal void RefreshComponent(Component c)
    {
        if (!c.Created) return;
        var should = c.Enabled && _activeInHierarchy && !c.DestroyMarked;
        if (should == c.EnabledCalled) return;
        var loop = EngineLoop.Current;
        // Recorded before the hook is called. If OnEnable calls SetActive(false), the nested
        // refresh sees true here and runs the matching OnDisable.
        c.EnabledCalled = should;
        if (should)
        {
            if (!c.Started) loop.Registry.QueueStart(c);
            loop.Invoke(c, static x => x.OnEnable());
        }
        else
        {
            loop.Invoke(c, static x => x.OnDisable());
            if (c is Behaviour) Routines.StopAllOf(c);
        }
    }

    // ---- scenes ----

    internal void MoveToScene(Scene scene)
    {
        // Only roots are listed by a scene, so a child keeps its parent and just has its Scene
        // changed. The lists are updated first, while Scene still names the old one.
        if (Transform.ParentInternal == null) { Scene.RemoveRoot(this); scene.AddRoot(this); }
        SetSceneRecursive(this, scene);
        static void SetSceneRecursive(SceneObject o, Scene s)
        {
            o.Scene = s;
            foreach (var c in o.Transform.ChildrenInternal) SetSceneRecursive(c.Owner, s);
        }
    }

    /// <summary>Moves this root object to the scene that survives single-mode loads.</summary>
    public void KeepAcrossLoads()
    {
        // Must be a root before the move, or it would stay attached to a parent in the scene it is
        // leaving.
        if (Transform.ParentInternal != null) Transform.SetParent(null);
        MoveToScene(SceneManager.KeptScene);
    }

    // ---- destruction ----

    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        var loop = EngineLoop.Current;
        // A delayed object is not marked yet, so it stays alive and usable until the delay has
        // passed.
        if (delay > 0f) { loop.Registry.DestroyLater(obj, delay); return; }
        obj.MarkDestroyed();
        // Only the top object is queued; its descendants are already marked and are finished along
        // with it by DestroyTree.
        loop.Registry.QueueDestroy(obj);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed) return;
        if (component.Owner == null) return;
        var loop = EngineLoop.Current;
        if (delay > 0f) { loop.Registry.DestroyLater(component, delay); return; }
        component.DestroyMarked = true;
        loop.Registry.QueueDestroy(component);
    }

    /// <summary>Destroys at once, running disable and destroy hooks now; for scene unloads and tests.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        // Checks DestroyDone, not IsDestroyed, so an object already marked and queued can still be
        // finished now. Its queued FinishDestroy then returns at once.
        if (obj.DestroyDone) return;
        obj.MarkDestroyed();
        obj.FinishDestroy();
    }

    void MarkDestroyed()
    {
        DestroyMarked = true;
        foreach (var c in _components) c.DestroyMarked = true;
        foreach (var child in Transform.ChildrenInternal) child.Owner.MarkDestroyed();
    }

    /// <summary>Runs disable hooks over the whole tree, then destroy hooks, and only then detaches it, so hooks see it whole.</summary>
    internal void FinishDestroy()
    {
        if (DestroyDone) return;
        var loop = EngineLoop.Current;
        DisableTree(loop, this);
        DestroyTree(loop, this);
        _activeInHierarchy = false;
        var parent = Transform.ParentInternal;
        if (parent != null) { parent.ChildrenInternal.Remove(Transform); Transform.ParentInternal = null; parent.OnHierarchyChanged(); }
        else Scene.RemoveRoot(this);

        static void DisableTree(EngineLoop loop, SceneObject o)
        {
            if (o.DestroyDone) return;
            for (int i = 0; i < o._components.Count; i++)
            {
                var c = o._components[i];
                if (!c.EnabledCalled || c.DestroyDone) continue;
                // Cleared so that FinishComponent, in the second pass, does not call OnDisable
                // again.
                c.EnabledCalled = false;
                loop.Invoke(c, static x => x.OnDisable());
            }
            var children = o.Transform.ChildrenInternal;
            // With children A, B and C, a hook that moves B away slides C into index 1; stepping
            // back to 0 before the increment makes the loop visit C next.
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                DisableTree(loop, child.Owner);
                if (i < children.Count && children[i] != child) i--; // moved away by a hook
            }
        }

        static void DestroyTree(EngineLoop loop, SceneObject o)
        {
            if (o.DestroyDone) return;
            // Covers a child that was parented into the tree after MarkDestroyed had walked it.
            o.DestroyMarked = true;
            for (int i = 0; i < o._components.Count; i++) FinishComponent(loop, o._components[i]);
            // Set after this object's components are finished but before its children are visited,
            // so parents run their destroy hooks first.
            o.DestroyDone = true;
            o._activeInHierarchy = false;
            var children = o.Transform.ChildrenInternal;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                DestroyTree(loop, child.Owner);
                if (i < children.Count && children[i] != child) i--; // moved away by a hook
            }
        }
    }

    internal static void FinishComponent(EngineLoop loop, Component c)
    {
        if (c.DestroyDone) return;
        c.DestroyMarked = true;
        // Still true when a component is destroyed on its own, since DisableTree has not run for
        // it.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            loop.Invoke(c, static x => x.OnDisable());
        }
        // Needed even when OnDisable ran earlier, because DisableTree does not stop routines.
        if (c is Behaviour) Routines.StopAllOf(c);
        // A component that never ran OnCreate, because its object was never active, gets no
        // OnDestroy either.
        if (c.Created) loop.Invoke(c, static x => x.OnDestroy());
        // The component stays in its owner's list until RemoveComponent is called; lookups skip it
        // by this flag.
        c.DestroyDone = true;
        loop.Registry.MarkRemoved();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- finding ----

    /// <summary>
    /// Every component of type T in the loaded scenes (objects kept across loads included), scene by scene in
    /// hierarchy order; inactive objects too when asked.
    /// </summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var scenes = SceneManager.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++) CollectInChildren(roots[r], results, includeInactive);
        }
    }

    /// <summary>
    /// The kept scene is first in the loaded list, so a match among objects kept across loads wins
    /// over one in any other scene.
    /// </summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>
    /// Returns the first active object with exactly this name, depth-first. One marked for
    /// destruction can still be returned until its hooks have run, so use IsAlive where that
    /// matters.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
        static SceneObject? FindIn(SceneObject o, string name)
        {
            if (o.Name == name && o._activeInHierarchy) return o;
            foreach (var c in o.Transform.ChildrenInternal)
            {
                var f = FindIn(c.Owner, name);
                if (f != null) return f;
            }
            return null;
        }
    }
}

/// <summary>
/// Extension methods can be called on a null reference, which is what makes these tests null-safe.
/// An object stops being alive when Destroy marks it, before its hooks run.
/// </summary>
public static class SceneObjectExtensions
{
    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
}
