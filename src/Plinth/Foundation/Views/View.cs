using Engine;
using Plinth.Core.Pooling;

namespace Plinth.Core.Views;

/// <summary>
/// Base of pooled views: shown when taken, hidden and moved back under the object it was made under when returned.
/// <see cref="Active"/> follows the object's own activity, not an ancestor's.
/// </summary>
public class View : Behaviour, IView
{
    private IPool? pool;
    private Transform? parent;
    private bool isActive;

    /// <summary>Set on the template: the pool size this view suggests.</summary>
    public int poolCapacity = 1;

    public int InitialPoolCapacity => poolCapacity;

    public bool Active
    {
        get => isActive;
        set
        {
            isActive = value;
            Owner.SetActive(value);
        }
    }

    public void Init(IPool pool)
    {
        this.pool = pool;
        parent = Transform.Parent;
        OnInit();
    }

    public virtual void TakeFromPool() => Active = true;

    public virtual void ReturnToPool()
    {
        if (Transform.Parent != parent)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }

        pool?.Return(this);
        Active = false;
    }

    public virtual void Process(float deltaTime)
    {
    }

    public SceneObject GetRoot() => Owner;

    public void Dispose()
    {
        if (Owner.IsAlive)
        {
            isActive = false;
            SceneObject.Destroy(Owner);
        }
    }

    protected virtual void OnInit()
    {
    }

    protected override void OnEnable()
    {
        if (Owner.ActiveSelf)
        {
            isActive = true;
        }
    }

    protected override void OnDisable()
    {
        if (!Owner.ActiveSelf)
        {
            isActive = false;
        }
    }
}
