using Engine;

namespace Plinth.Utils.UI;

/// <summary>
/// A list widget: lays a sequence of values out on elements copied from one template, as children of its own object,
/// and keeps every instance it made, reusing them in the same order on every later layout, so the value at position
/// i always lands on the same object. Instances beyond the values are hidden, never destroyed. The template is an
/// object template (<see cref="SceneObject.CreateTemplate"/>) carrying the element component.
/// </summary>
public class ElementSet : Behaviour
{
    /// <summary>The template's element.</summary>
    public Element? element;

    /// <summary>The instances made so far, in creation order; it only grows.</summary>
    protected readonly List<Element> elements = new();

    /// <summary>The number of elements whose own object is active, whatever their parents'.</summary>
    public int ActiveElementsCount
    {
        get
        {
            var count = 0;
            foreach (var item in elements)
            {
                if (item.IsAlive && item.Owner.ActiveSelf)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Every instance made, hidden ones included.</summary>
    public int Count => elements.Count;

    /// <summary>Lays the values out; <paramref name="initMethod"/> binds each value to its element, after it is shown.</summary>
    public virtual void SetUp<E, T>(IEnumerable<T> objects, Action<T, E> initMethod)
        where E : Element
    {
        ArgumentNullException.ThrowIfNull(objects);
        ArgumentNullException.ThrowIfNull(initMethod);
        if (!IsElementOfType<E>())
        {
            return;
        }

        element!.Owner.SetActive(false);
        Clear();
        using var values = objects.GetEnumerator();
        var i = 0;
        while (values.MoveNext())
        {
            var item = i < elements.Count ? Component<E>(elements[i]) : Make<E>(Transform);
            item.Show();
            initMethod(values.Current, item);
            i++;
        }
    }

    /// <summary>Lays the values out, binding each through the element's own <see cref="ElementFor{T}.SetUp"/>.</summary>
    public void SetUp<E, T>(IEnumerable<T> objects)
        where E : ElementFor<T> => SetUp(objects, Binder<E, T>.Bind);

    /// <summary>The plain layout, then <paramref name="onClick"/> hooked once on every instance, hidden ones included.</summary>
    public void SetUp<E, T>(IEnumerable<T> objects, Action<ElementFor<T>> onClick)
        where E : ElementFor<T>
    {
        ArgumentNullException.ThrowIfNull(onClick);
        try
        {
            SetUp(objects, Binder<E, T>.Bind);
        }
        finally
        {
            foreach (var item in elements)
            {
                var clickable = (ElementFor<T>)item;
                clickable.OnClick -= onClick;
                clickable.OnClick += onClick;
            }
        }
    }

    /// <summary>Hides the template and every element.</summary>
    public void Clear()
    {
        if (element is { IsAlive: true })
        {
            element.Owner.SetActive(false);
        }

        foreach (var item in elements)
        {
            item.Owner.SetActive(false);
            item.Hide();
        }
    }

    /// <summary>The T of each element whose object is active, in list order, read live as the sequence is walked.</summary>
    public IEnumerable<T> GetActiveElements<T>()
        where T : class
    {
        foreach (var item in elements)
        {
            if (item.IsAlive && item.Owner.ActiveSelf && item.Owner.GetComponent<T>() is { } component)
            {
                yield return component;
            }
        }
    }

    /// <summary>The instance at that index (hidden ones count) as a T; none when it is not one.</summary>
    public T? GetElementAt<T>(int index)
        where T : Element => elements[index] as T;

    /// <summary>When the template is unset, the element of the first child becomes it (an authoring aid).</summary>
    public void OnValidate()
    {
        if (element is not { IsAlive: true } && Transform.ChildCount > 0)
        {
            element = Transform.GetChild(0).Owner.GetComponent<Element>();
        }
    }

    /// <summary>Whether the template is set and carries an E; logs why not.</summary>
    protected bool IsElementOfType<E>()
        where E : Element
    {
        if (element is not { IsAlive: true })
        {
            EngineLog.LogError("Cannot init ElementSet <b>" + Owner.Name + "</b>, element source is null!");
            return false;
        }

        if (element.Owner.GetComponent<E>() != null)
        {
            return true;
        }

        EngineLog.LogError("Cannot init ElementSet <b>" + Owner.Name + "</b> for type <b>" + typeof(E).Name + "</b>!  <b>"
            + element.Owner.Name + "</b> does not have this component attached!");
        return false;
    }

    /// <summary>The E of an instance's object.</summary>
    protected static E Component<E>(Element item)
        where E : Element =>
        item as E ?? item.Owner.GetComponent<E>() ?? throw new InvalidCastException($"'{item.Owner.Name}' has no {typeof(E).Name}.");

    /// <summary>A new instance of the (inactive) template under <paramref name="parent"/>, initialised and kept.</summary>
    protected E Make<E>(Transform parent)
        where E : Element
    {
        var copy = SceneObject.Instantiate(element!.Owner, parent);
        var made = copy.GetComponent<E>() ?? throw new InvalidOperationException($"The copy of '{element.Owner.Name}' has no {typeof(E).Name}.");
        made.Init();
        elements.Add(made);
        return made;
    }

    /// <summary>One binder per element and value type, made once and kept, so the plain layouts allocate no delegate.</summary>
    private static class Binder<E, T>
        where E : ElementFor<T>
    {
        public static readonly Action<T, E> Bind = static (value, item) => item.SetUp(value);
    }
}
