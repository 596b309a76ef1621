/*
 * Ties together an object's components, its place in the hierarchy and scene, and its activity. An
 * object wakes only once it has a scene, so templates and copies under construction stay silent
 * until attached. Changes of flag, parent or scene end in RefreshActivity, which recomputes the
 * effective activity, wakes or notifies the components and then descends to the children.
 * Destruction has two phases: DestroyTree runs the callbacks and marks everything dead at once,
 * while the host's removal queue leaves the lists intact until later.
 */
using System.Buffers;

namespace Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an activity flag, a transform and ordered components. A destroyed
/// object reads as dead at once everywhere and is removed from the hierarchy at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// The constructor puts the transform first and others follow in the order added. Lookups and
    /// activation callbacks go in this order, and destroyed entries stay until
    /// RemoveDestroyedComponent.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the rule in RefreshActivity. Apart from construction and destruction, only
    /// that method may change it, or components would miss their callbacks.
    /// </summary>
    private bool _activeInHierarchy;
    private Func<SceneObject>? _templateBuilder;

    public SceneObject(string name = "Object")
        : this(name, rect: false)
    {
    }

    private SceneObject(string name, bool rect)
    {
        Host = EngineHost.RequireCurrent();
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this, Host.NextCreationIndex());
        // The transform counts as awake from the start, so Wake never runs on it.
        Transform.Awoken = true;
        _components.Add(Transform);
        // Null inside a detached scope; the object then starts inactive, and components added to
        // it are not woken yet.
        Scene = Host.Scenes.SceneForNewObject();
        Scene?.AddRoot(this);
        _activeInHierarchy = Scene != null;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object lives in; none for templates and objects still being built.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>True for an object made by <see cref="CreateTemplate"/>: kept inactive outside every scene.</summary>
    public bool IsTemplate => _templateBuilder != null;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The host this object lives in. Framework code that holds an object reaches its host here, not through <see cref="EngineHost.Current"/>.</summary>
    public EngineHost Host { get; }

    /// <summary>An object with a <see cref="Engine.RectTransform"/> in place of a plain transform (UI objects).</summary>
    public static SceneObject CreateRect(string name = "Object") => new(name, rect: true);

    /// <summary>
    /// Builds a template: one instance kept outside every scene that can be inspected but never wakes. Each
    /// <see cref="Instantiate"/> runs the builder again, so references inside the copy point at the copy.
    /// </summary>
    public static SceneObject CreateTemplate(Func<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var host = EngineHost.RequireCurrent();
        SceneObject template;
        // The using block closes the scope even if the builder throws; otherwise later objects
        // would also be created without a scene.
        using (host.Scenes.BeginDetached())
        {
            template = builder();
        }

        // Only the root the builder returns becomes a template; its children cannot be passed to
        // Instantiate.
        template._templateBuilder = builder;
        return template;
    }

    /// <summary>A fresh copy of a template, named like it, under the parent (or at the root of the active scene).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var builder = template._templateBuilder
            ?? throw new NotSupportedException($"'{template.Name}' is not a template: only templates can be instantiated.");
        var host = EngineHost.RequireCurrent();
        SceneObject copy;
        using (host.Scenes.BeginDetached())
        {
            copy = builder();
        }

        copy.Name = template.Name;
        // The template's flag replaces whatever the builder set. The copy has no scene yet, so
        // this runs no callbacks, and a copy of a switched-off template stays asleep when
        // attached.
        copy.SetActive(template.ActiveSelf);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            // During a scene build this is the scene being built. It is null if an outer detached
            // scope is still open, and then the active scene is used.
            copy.AttachTo(host.Scenes.SceneForNewObject() ?? host.Scenes.ActiveScene);
        }

        return copy;
    }

    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.Host.NoteSceneChange();
        // Callbacks run and everything reads as dead before this returns; the queued removal later
        // unlinks the object from its parent or scene.
        obj.DestroyTree();
        obj.Host.QueueRemoval(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (component is Engine.Transform)
        {
            Destroy(component.Owner);
            return;
        }

        component.Owner.Host.NoteSceneChange();
        component.Owner.DestroyComponent(component);
        component.Owner.Host.QueueRemoval(component);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        // This is the object's own wish only: under an inactive parent, setting it to true changes
        // no activity until the parent becomes active.
        _activeSelf = active;
        Host.NoteSceneChange();
        RefreshActivity();
    }

    /// <summary>Keeps a root object across scene loads.</summary>
    public void MarkPersistent()
    {
        if (Transform.Parent != null)
        {
            EngineLog.LogWarning($"Only root objects can be kept across scene loads: '{Name}' has a parent.");
            return;
        }

        if (Scene == null || IsDestroyed)
        {
            return;
        }

        Host.NoteSceneChange();
        // The root must leave the old scene before SetSceneRecursive overwrites Scene, because
        // afterwards Scene refers to the persistent one.
        Scene.RemoveRoot(this);
        SetSceneRecursive(Host.Scenes.PersistentScene);
        Scene!.AddRoot(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Transforms are refused because the constructor has already made the object's one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            // Destroyed components remain listed until their removal, so lookups have to skip
            // them. With several matches the one added first wins.
            if (!c.IsDestroyed && c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class
    {
        // Filled before returning, so the caller may add or destroy components while going through
        // the result.
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                result.Add(match);
            }
        }

        return result;
    }

    /// <summary>Own components first, then each child's depth-first in child order; inactive objects only when asked.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>The first match on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var match = t.Owner.GetComponent<T>();
            if (match != null)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The hierarchy path joined with "/".</summary>
    public string GetFullName() => Transform.Parent == null ? Name : Transform.Parent.Owner.GetFullName() + "/" + Name;

    public override string ToString() => Name;

    /// <summary>
    /// Expects Transform.Parent to hold the new parent already; the old one is passed in to tell
    /// whether this object was a root.
    /// </summary>
    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = Transform.Parent;
        if (oldParent == null && Scene != null)
        {
            Scene.RemoveRoot(this);
        }

        if (newParent != null)
        {
            // Within one scene the subtree already has the right value, so the recursive walk is
            // skipped.
            if (!ReferenceEquals(Scene, newParent.Owner.Scene))
            {
                SetSceneRecursive(newParent.Owner.Scene);
            }
        }
        else
        {
            Scene?.AddRoot(this);
        }

        // Comes last because the activity depends on both the new parent and the new scene.
        RefreshActivity();
    }

    internal void RemoveDestroyedComponent(Component component)
    {
        _components.Remove(component);
        Host.NoteSceneChange();
    }

    internal void DetachForRemoval()
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            parent.RemoveChild(Transform);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    private void AttachTo(Scene scene)
    {
        Host.NoteSceneChange();
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        // Scene and root list are settled first, since this call wakes the components and their
        // callbacks may look at either.
        RefreshActivity();
    }

    private Component AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        // The order matters: attaching gives the component its owner and host, and listing it lets
        // OnCreate find it with GetComponent. Waking comes last because it runs callbacks.
        component.Attach(this, Host.NextCreationIndex());
        _components.Add(component);
        Host.NoteSceneChange();
        Host.Register(component);
        // On an inactive object the component stays asleep until RefreshActivity first finds the
        // object active.
        if (_activeInHierarchy)
        {
            Wake(component);
        }

        return component;
    }

    private void Wake(Component component)
    {
        if (component.Awoken || component.IsDestroyed)
        {
            return;
        }

        // Set before the callback, so that if OnCreate leads back here for the same component, it
        // is not run twice.
        component.Awoken = true;
        EngineHost.Invoke(component, static c => c.OnCreate());
        // OnCreate may have destroyed the component or switched the object off; it must not be
        // enabled then.
        if (!component.IsDestroyed && _activeInHierarchy)
        {
            component.HandleActivation(true);
        }
    }

    private void RefreshActivity()
    {
        var parent = Transform.Parent;
        // A child whose own flag is true is still inactive under an inactive parent, and so is
        // anything outside a scene.
        var shouldBeActive = _activeSelf && !IsDestroyed && Scene != null && (parent == null || parent.Owner.ActiveInHierarchy);
        // Children depend on this object only through this value, so if it is unchanged the
        // subtree needs no visit.
        if (shouldBeActive == _activeInHierarchy)
        {
            return;
        }

        // Stored before the walks because callbacks and the children's own RefreshActivity read
        // it.
        _activeInHierarchy = shouldBeActive;

        // The callbacks may add components or move children: each walk goes over the lists as they were. The copies
        // are rented, because pooled views are switched on and off many times a frame.
        var count = _components.Count;
        // The rented array may be longer than asked for, so the loops and the clearing go by
        // count, not by its length.
        var components = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (shouldBeActive && c is Behaviour b)
                {
                    Host.MarkMayRun(b);
                }

                // Wake itself passes on the activation, so a component takes one branch or the
                // other. One that never woke hears nothing of a deactivation.
                if (shouldBeActive && !c.Awoken)
                {
                    Wake(c);
                }
                else if (c.Awoken && !c.IsDestroyed && c is not Engine.Transform)
                {
                    c.HandleActivation(shouldBeActive);
                }
            }
        }
        finally
        {
            // Without clearing, the shared pool would keep references to these components and
            // could hold destroyed ones in memory.
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }

        // Read after the component callbacks, so children they added are included. Parents are
        // thus notified before their children.
        var children = Transform.Children;
        count = children.Count;
        if (count == 0)
        {
            return;
        }

        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            snapshot[i] = children[i];
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                // Each child works from its current parent, so one that a callback has moved
                // elsewhere still gets the right answer.
                snapshot[i].Owner.RefreshActivity();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.Owner.SetSceneRecursive(scene);
        }
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active.
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy))
        {
            return;
        }

        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                result.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.Owner.CollectInChildren(result, includeInactive);
        }
    }

    private void DestroyTree()
    {
        // Read once, ahead of the callbacks, and used for all components of this object.
        var wasActive = _activeInHierarchy;
        // Children go first, so their callbacks still see this object as alive. The array copies
        // here and below allow callbacks to change the lists.
        foreach (var child in Transform.Children.ToArray())
        {
            child.Owner.DestroyTree();
        }

        foreach (var c in _components.ToArray())
        {
            if (c is not Engine.Transform)
            {
                DestroyComponent(c, wasActive);
            }
        }

        // Set only after the component callbacks, which therefore still see their object alive
        // although the component itself is already dead in OnDestroy.
        IsDestroyed = true;
        _activeInHierarchy = false;
        Transform.MarkDestroyed();
    }

    private void DestroyComponent(Component component) => DestroyComponent(component, _activeInHierarchy);

    private void DestroyComponent(Component component, bool wasActive)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.Awoken && wasActive)
        {
            component.HandleActivation(false);
        }

        if (component is Behaviour b)
        {
            // HandleActivation returns early for a disabled behaviour and is not called on an
            // inactive object, so routines are stopped here in any case.
            Host.Routines.StopAll(b);
        }

        // Marked before OnDestroy, so a Destroy call from inside it returns at once. An enabled,
        // active behaviour sees OnDisable, then its routines end, then OnDestroy; a component that
        // never woke gets neither callback.
        component.MarkDestroyed();
        if (component.Awoken)
        {
            EngineHost.Invoke(component, static c => c.OnDestroy());
        }
    }
}
