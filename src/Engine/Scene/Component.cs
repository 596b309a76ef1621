namespace Engine;

/// <summary>A part of a scene object. Destroyed components read as dead at once and leave their object at frame end.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Owner.Transform;

    /// <summary>The host of the object this component is on (see <see cref="SceneObject.Host"/>).</summary>
    public EngineHost Host => Owner.Host;

    public string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    public bool IsDestroyed { get; private set; }

    public bool IsAlive => !IsDestroyed && _owner is { IsDestroyed: false };

    /// <summary>Order of creation across the host; behaviours run in this order.</summary>
    internal long CreationIndex { get; private set; }

    /// <summary>The world pass's record of a drawable, kept while it is off so that switching it on again allocates nothing.</summary>
    internal object? WorldDrawSlot { get; set; }

    internal bool Awoken { get; set; }

    /// <summary>The owner, or none while the component is being made.</summary>
    private protected SceneObject? OwnerOrNull => _owner;

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Owner.GetComponentInParent<T>();

    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";

    internal void Attach(SceneObject owner, long creationIndex)
    {
        _owner = owner;
        CreationIndex = creationIndex;
    }

    /// <summary>Runs once, when the component first exists on an object active in the hierarchy.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal virtual void HandleActivation(bool active)
    {
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}
