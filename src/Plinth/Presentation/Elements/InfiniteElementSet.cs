using System.Numerics;
using Engine;

namespace Plinth.Utils.UI;

/// <summary>
/// A virtualised vertical list: it makes only as many elements as the viewport holds plus one, sizes the content for
/// every value, and, as <see cref="anchor"/> moves, carries the element that left one end to the other end and binds
/// it to the value that comes into view. The owner calls <see cref="UpdateElements{E, T}"/> every frame.
/// </summary>
public class InfiniteElementSet : ElementSet
{
    /// <summary>Gap between rows, added to the template's height.</summary>
    public float spacing;

    /// <summary>The visible window; its height decides how many elements exist.</summary>
    public RectTransform? viewport;

    /// <summary>The scrolled container: the elements' parent, sized to the whole list.</summary>
    public RectTransform? content;

    /// <summary>Whose vertical anchored position is the scroll distance (larger is further down).</summary>
    public RectTransform? anchor;

    public float anchorOffset;

    private readonly List<object?> _valuesCache = new();
    private float _elementHeight;
    private int _currentPivot;
    private int _visibleElementCount;
    private Element[] _currentElementsList = [];
    private Element[] _elementsCache = [];

    /// <summary>The row pitch: template height plus spacing.</summary>
    public float ElementHeight => _elementHeight;

    /// <summary>The index of the value bound to the topmost element in rotation.</summary>
    public int CurrentPivot => _currentPivot;

    public int VisibleElementCount => _visibleElementCount;

    /// <summary>The elements in rotation, top to bottom.</summary>
    public IReadOnlyList<Element> CurrentElements => _currentElementsList;

    public override void SetUp<E, T>(IEnumerable<T> objects, Action<T, E> initMethod)
    {
        ArgumentNullException.ThrowIfNull(objects);
        ArgumentNullException.ThrowIfNull(initMethod);
        if (!IsElementOfType<E>() || viewport is not { IsAlive: true } || content is not { IsAlive: true })
        {
            if (element is { IsAlive: true })
            {
                EngineLog.LogError("Cannot lay out InfiniteElementSet <b>" + Owner.Name + "</b>: its viewport or content is not set.");
            }

            return;
        }

        _elementHeight = element!.RectTransform.Rect.Height + spacing;
        if (!(_elementHeight > 0f))
        {
            EngineLog.LogError("Cannot lay out InfiniteElementSet <b>" + Owner.Name + "</b>: its rows have no height.");
            return;
        }

        _visibleElementCount = (int)MathF.Ceiling(viewport.Rect.Height / _elementHeight) + 1;
        var count = objects.Count();
        content.SizeDelta = new Vector2(content.SizeDelta.X, _elementHeight * count);
        _currentPivot = 0;
        _valuesCache.Clear();
        Clear();
        if (_visibleElementCount != _currentElementsList.Length)
        {
            _currentElementsList = new Element[_visibleElementCount];
            _elementsCache = new Element[_visibleElementCount];
        }

        using var values = objects.GetEnumerator();
        var i = 0;
        while (values.MoveNext())
        {
            if (i < _visibleElementCount)
            {
                var item = i < elements.Count ? Component<E>(elements[i]) : Make<E>(content);
                _currentElementsList[i] = item;
                item.Owner.SetActive(true);
                var rect = item.RectTransform;
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -(_elementHeight * i));
                initMethod(values.Current, item);
            }

            _valuesCache.Add(values.Current);
            i++;
        }
    }

    /// <summary>Brings the rotation in line with the scroll distance, one row at a time, rebinding one element per row.</summary>
    public void UpdateElements<E, T>()
        where E : ElementFor<T>
    {
        if (viewport is not { IsAlive: true } || content is not { IsAlive: true } || anchor is not { IsAlive: true } || _valuesCache.Count == 0)
        {
            return;
        }

        var distance = anchor.AnchoredPosition.Y + anchorOffset;
        var target = (int)MathF.Ceiling((distance - _elementHeight) / _elementHeight);
        if (target < 0)
        {
            target = 0;
        }
        else if (target > _valuesCache.Count - _visibleElementCount)
        {
            target = _valuesCache.Count - _visibleElementCount;
        }

        if (target < 0)
        {
            _currentPivot = 0;
            return;
        }

        var n = _currentElementsList.Length;
        while (_currentPivot < target)
        {
            _currentPivot++;
            var moved = _currentElementsList[0];
            Array.Copy(_currentElementsList, 1, _elementsCache, 0, n - 1);
            _elementsCache[n - 1] = moved;
            ((ElementFor<T>)moved).SetUp((T)_valuesCache[_currentPivot + _visibleElementCount - 1]!);
            (_currentElementsList, _elementsCache) = (_elementsCache, _currentElementsList);
            Move(moved, -_elementHeight * _visibleElementCount);
        }

        while (_currentPivot > target)
        {
            _currentPivot--;
            var moved = _currentElementsList[_visibleElementCount - 1];
            Array.Copy(_currentElementsList, 0, _elementsCache, 1, n - 1);
            _elementsCache[0] = moved;
            ((ElementFor<T>)moved).SetUp((T)_valuesCache[_currentPivot]!);
            (_currentElementsList, _elementsCache) = (_elementsCache, _currentElementsList);
            Move(moved, _elementHeight * _visibleElementCount);
        }
    }

    private static void Move(Element item, float dy)
    {
        var rect = item.RectTransform;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y + dy);
    }
}
