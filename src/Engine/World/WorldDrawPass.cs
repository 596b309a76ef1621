using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The world's share of the draw phase (order 0, before the UI): for each enabled camera by depth, every registered
/// <see cref="IWorldDrawable"/> back to front by (sorting layer index, sorting order, creation order).
/// One pass per host, made and added to the host on first use.
/// </summary>
public sealed class WorldDrawPass : IDrawPass
{
    public const int DrawOrder = 0;

    private static readonly ConditionalWeakTable<EngineHost, WorldDrawPass> Passes = new();

    private readonly EngineHost _host;
    private readonly List<IWorldDrawable> _drawables = new();
    private readonly Dictionary<IWorldDrawable, long> _tieBreaks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new();
    private readonly EntryComparer _comparer = new();
    private Entry[] _entries = new Entry[64];

    private WorldDrawPass(EngineHost host) => _host = host;

    public int Order => DrawOrder;

    /// <summary>The drawables registered now, in no particular order.</summary>
    public IReadOnlyList<IWorldDrawable> Drawables => _drawables;

    /// <summary>The host's world pass, added to the host's draw passes the first time it is asked for.</summary>
    public static WorldDrawPass For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        lock (Passes)
        {
            if (Passes.TryGetValue(host, out var pass))
            {
                return pass;
            }

            pass = new WorldDrawPass(host);
            Passes.Add(host, pass);
            host.AddDrawPass(pass);
            return pass;
        }
    }

    /// <summary>Adds a drawable component to its host's world pass; ties in sorting go by the component's creation order.</summary>
    public static void Register(Component drawable)
    {
        if (drawable is not IWorldDrawable d)
        {
            throw new ArgumentException($"{drawable.GetType().Name} does not implement {nameof(IWorldDrawable)}.", nameof(drawable));
        }

        For(drawable.Owner.Host).Add(d, drawable.CreationIndex);
    }

    public static void Unregister(Component drawable)
    {
        if (drawable is IWorldDrawable d)
        {
            For(drawable.Owner.Host).Remove(d);
        }
    }

    /// <summary>Adds a drawable that is not a component; it ties after everything created before this call.</summary>
    public void Add(IWorldDrawable drawable) => Add(drawable, _host.NextCreationIndex());

    public bool Remove(IWorldDrawable drawable)
    {
        if (!_tieBreaks.Remove(drawable))
        {
            return false;
        }

        var index = _drawables.IndexOf(drawable);
        var last = _drawables.Count - 1;
        _drawables[index] = _drawables[last];
        _drawables.RemoveAt(last);
        return true;
    }

    public void Draw(IRenderer renderer)
    {
        if (_drawables.Count == 0)
        {
            return;
        }

        _cameras.Clear();
        foreach (var camera in _host.Cameras)
        {
            if (camera.IsActiveAndEnabled && camera.OrthographicSize > 0f)
            {
                _cameras.Add(camera);
            }
        }

        if (_cameras.Count == 0)
        {
            return;
        }

        // Stable for equal depths: creation order, as the host keeps cameras.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }

        var count = CollectSorted();
        foreach (var camera in _cameras)
        {
            for (var i = 0; i < count; i++)
            {
                var entry = _entries[i];
                if (entry.Layer >= 0 && !camera.SeesLayer(entry.Layer))
                {
                    continue;
                }

                try
                {
                    entry.Drawable.Draw(renderer, camera);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }

        Array.Clear(_entries, 0, count);
    }

    private void Add(IWorldDrawable drawable, long tieBreak)
    {
        ArgumentNullException.ThrowIfNull(drawable);
        if (_tieBreaks.TryAdd(drawable, tieBreak))
        {
            _drawables.Add(drawable);
        }
    }

    private int CollectSorted()
    {
        if (_entries.Length < _drawables.Count)
        {
            _entries = new Entry[Math.Max(_drawables.Count, _entries.Length * 2)];
        }

        var count = 0;
        foreach (var d in _drawables)
        {
            var layer = -1;
            if (d is Component component)
            {
                if (component.IsDestroyed || (component is Behaviour b && !b.IsActiveAndEnabled) || !component.Owner.ActiveInHierarchy)
                {
                    continue;
                }

                layer = component.Owner.Layer;
            }

            _entries[count++] = new Entry(d, SortingLayers.IndexOf(d.SortingLayer), d.SortingOrder, _tieBreaks[d], layer);
        }

        Array.Sort(_entries, 0, count, _comparer);
        return count;
    }

    private readonly record struct Entry(IWorldDrawable Drawable, int LayerRank, int Order, long TieBreak, int Layer);

    private sealed class EntryComparer : IComparer<Entry>
    {
        public int Compare(Entry x, Entry y)
        {
            var c = x.LayerRank.CompareTo(y.LayerRank);
            if (c != 0)
            {
                return c;
            }

            c = x.Order.CompareTo(y.Order);
            return c != 0 ? c : x.TieBreak.CompareTo(y.TieBreak);
        }
    }
}
