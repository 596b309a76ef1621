using Engine;

namespace Plinth.Core;

/// <summary>
/// A reference to a widget by interface: the target scene object is set on the template, and the first read finds
/// its component implementing <typeparamref name="T"/> and keeps it. A kept component that has since been destroyed
/// (with its object or alone) is never answered: the field looks again, so a dead widget reads as none.
/// </summary>
[Serializable]
public abstract class InterfaceComponentField<T> : InterfaceComponentField
    where T : class
{
    [SerializeField]
    private SceneObject? target;

    [NonSerialized]
    private T? value;

    protected InterfaceComponentField()
    {
    }

    protected InterfaceComponentField(SceneObject? target) => this.target = target;

    /// <summary>
    /// The component on the target; none, with an error in the log, when no live target is set; none, silently,
    /// when the target carries no such component (the next read looks again).
    /// </summary>
    public T? Value
    {
        get
        {
            if (value is not null)
            {
                if (value is not Component { IsAlive: false })
                {
                    return value;
                }

                value = null;
            }

            if (target is not { IsAlive: true })
            {
                EngineLog.LogError("Unassigned variable on InterfaceComponentField: " + typeof(T).Name);
                return null;
            }

            value = FindComponent(target);
            return value;
        }
    }

    /// <summary>Whether a live target is set; the component itself is not looked for.</summary>
    public bool HasValue => target is { IsAlive: true };

    public override Type InterfaceType => typeof(T);

    /// <summary>The target itself. Setting it (templates built in code do) forgets the component found on the old one.</summary>
    public SceneObject? SceneObject
    {
        get => target;
        set
        {
            target = value;
            this.value = null;
        }
    }

    /// <summary>Shows or hides the target; nothing without a live target.</summary>
    public void SetActive(bool active)
    {
        if (HasValue)
        {
            target!.SetActive(active);
        }
    }

    protected virtual T? FindComponent(SceneObject owner) => owner.GetComponent<T>();
}
