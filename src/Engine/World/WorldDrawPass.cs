using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The world's share of the draw phase (order 0, before the UI): for each enabled camera by depth, every registered
/// <see cref="IWorldDrawable"/> back to front by (sorting layer index, sorting order, creation order), the kept
/// layer's drawables as one group.
/// One pass per host, made and added to the host on first use.
/// </summary>
public sealed class WorldDrawPass : IDrawPass
{
    public const int DrawOrder = 0;

    private static readonly ConditionalWeakTable<EngineHost, WorldDrawPass> _passes = new();

    private readonly EngineHost _host;
    private readonly List<Registration> _registrations = new();
    private readonly Dictionary<IWorldDrawable, Registration> _byDrawable = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new();
    private Registration[] _sorted = new Registration[64];

    private WorldDrawPass(EngineHost host) => _host = host;

    public int Order => DrawOrder;

    /// <summary>How many drawables are registered now.</summary>
    public int Count => _registrations.Count;

    /// <summary>The host's world pass, added to the host's draw passes the first time it is asked for.</summary>
    public static WorldDrawPass For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        lock (_passes)
        {
            if (_passes.TryGetValue(host, out var pass))
            {
                return pass;
            }

            pass = new WorldDrawPass(host);
            _passes.Add(host, pass);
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

        For(drawable.Owner.Host).Add(d, drawable.CreationIndex, drawable);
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

    public bool Contains(IWorldDrawable drawable) => _byDrawable.ContainsKey(drawable);

    public bool Remove(IWorldDrawable drawable)
    {
        if (!_byDrawable.Remove(drawable, out var registration))
        {
            return false;
        }

        _registrations.Remove(registration);
        return true;
    }

    public void Draw(IRenderer renderer)
    {
        if (_registrations.Count == 0)
        {
            return;
        }

        _cameras.Clear();
        var cameras = _host.Listed<Camera>();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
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
            camera.BeginWorldDraw();
            var inGroup = false;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var r = _sorted[i];
                    if (r.ObjectLayer >= 0 && !camera.SeesLayer(r.ObjectLayer))
                    {
                        continue;
                    }

                    var kept = r.LayerRank == SortingLayers.KeptRank;
                    if (kept != inGroup)
                    {
                        inGroup = kept;
                        if (kept)
                        {
                            renderer.BeginGroup();
                        }
                        else
                        {
                            renderer.EndGroup();
                        }
                    }

                    try
                    {
                        r.Drawable.Draw(renderer, camera);
                    }
                    catch (Exception e)
                    {
                        EngineLog.LogException(e);
                    }
                }
            }
            finally
            {
                if (inGroup)
                {
                    renderer.EndGroup();
                }

                camera.EndWorldDraw();
            }
        }

        Array.Clear(_sorted, 0, count);
    }

    private void Add(IWorldDrawable drawable, long tieBreak, Component? component = null)
    {
        ArgumentNullException.ThrowIfNull(drawable);
        if (_byDrawable.ContainsKey(drawable))
        {
            return;
        }

        // Pooled views switch their drawables on and off all the time: a component keeps its record for the next time.
        var registration = component?.WorldDrawSlot is Registration kept && ReferenceEquals(kept.Drawable, drawable) && kept.TieBreak == tieBreak
            ? kept
            : new Registration(drawable, tieBreak);
        if (component != null)
        {
            component.WorldDrawSlot = registration;
        }

        _byDrawable.Add(drawable, registration);
        _registrations.Add(registration);
    }

    /// <summary>
    /// Refreshes every key, sorts the registrations in place and copies the visible ones out in draw order. The list
    /// stays sorted between frames, so a frame where little moved sorts in one pass.
    /// </summary>
    private int CollectSorted()
    {
        foreach (var r in _registrations)
        {
            var d = r.Drawable;
            r.Visible = true;
            r.ObjectLayer = -1;
            if (d is Component component)
            {
                if (component.IsDestroyed || (component is Behaviour b && !b.IsActiveAndEnabled) || !component.Owner.ActiveInHierarchy)
                {
                    r.Visible = false;
                    continue;
                }

                r.ObjectLayer = component.Owner.Layer;
            }

            // Layer names rarely change, so the rank is looked up again only when the name does.
            var layer = d.SortingLayer;
            if (!ReferenceEquals(layer, r.LayerName))
            {
                r.LayerName = layer;
                r.LayerRank = SortingLayers.IndexOf(layer);
            }

            r.SortingOrder = d.SortingOrder;
        }

        SortInPlace(CollectionsMarshal.AsSpan(_registrations));

        if (_sorted.Length < _registrations.Count)
        {
            _sorted = new Registration[Math.Max(_registrations.Count, _sorted.Length * 2)];
        }

        var count = 0;
        foreach (var r in _registrations)
        {
            if (r.Visible)
            {
                _sorted[count++] = r;
            }
        }

        return count;
    }

    private static void SortInPlace(Span<Registration> items)
    {
        // Insertion sort while few items are out of place; a full sort once that stops paying.
        var budget = items.Length * 8;
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && RegistrationOrder.Instance.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
                if (--budget < 0)
                {
                    items[j + 1] = item;
                    items.Sort(RegistrationOrder.Comparison);
                    return;
                }
            }

            items[j + 1] = item;
        }
    }

    private sealed class Registration(IWorldDrawable drawable, long tieBreak)
    {
        public IWorldDrawable Drawable { get; } = drawable;

        public long TieBreak { get; } = tieBreak;

        public string? LayerName { get; set; }

        public int LayerRank { get; set; }

        public int SortingOrder { get; set; }

        public bool Visible { get; set; }

        /// <summary>The object's layer for camera masks; -1 for drawables that are not components.</summary>
        public int ObjectLayer { get; set; }
    }

    private sealed class RegistrationOrder : IComparer<Registration>
    {
        public static readonly RegistrationOrder Instance = new();

        // A span sorted with a comparer makes a delegate of it at every call; this one is made once.
        public static readonly Comparison<Registration> Comparison = Instance.Compare;

        public int Compare(Registration? x, Registration? y)
        {
            var c = x!.LayerRank.CompareTo(y!.LayerRank);
            if (c != 0)
            {
                return c;
            }

            c = x.SortingOrder.CompareTo(y.SortingOrder);
            return c != 0 ? c : x.TieBreak.CompareTo(y.TieBreak);
        }
    }
}
