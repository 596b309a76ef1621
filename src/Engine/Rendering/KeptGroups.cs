namespace Engine;

/// <summary>
/// What each kept group of the last frames held (by its place among the frame's groups), to tell whether a group is
/// drawn the same as the frame before: then a renderer may show the picture it kept of it. A group holding text is
/// never the same, as its characters may change in place.
/// </summary>
public sealed class KeptGroups
{
    private readonly List<Snapshot> _groups = new();

    /// <summary>How many groups have been seen; a frame with fewer leaves the rest as they were.</summary>
    public int Count => _groups.Count;

    /// <summary>
    /// Compares the group at <paramref name="ordinal"/> with the commands between <paramref name="begin"/> and
    /// <paramref name="end"/> (its markers) and keeps these for the next frame. True when they are the same as the
    /// last frame's, textures' pixels included; <paramref name="generation"/> then names the same picture as before.
    /// </summary>
    public bool Update(DrawList list, int begin, int end, int ordinal, int width, int height, out int generation)
    {
        ArgumentNullException.ThrowIfNull(list);
        while (_groups.Count <= ordinal)
        {
            _groups.Add(new Snapshot());
        }

        var kept = _groups[ordinal];
        var same = kept.Matches(list, begin, end, width, height);
        if (!same)
        {
            kept.Take(list, begin, end, width, height);
        }

        generation = kept.Generation;
        return same;
    }

    /// <summary>Forgets every group: the next frame's are all new.</summary>
    public void Clear() => _groups.Clear();

    private sealed class Snapshot
    {
        private readonly List<QuadCommand> _quads = new();
        private readonly List<NineSliceCommand> _nineSlices = new();
        private readonly List<int> _versions = new();
        private readonly List<DrawKind> _kinds = new();
        private int _width = -1;
        private int _height = -1;
        private bool _hasText;

        public int Generation { get; private set; }

        public bool Matches(DrawList list, int begin, int end, int width, int height)
        {
            if (_hasText || width != _width || height != _height || _kinds.Count != end - begin - 1)
            {
                return false;
            }

            int quad = 0, nineSlice = 0, version = 0;
            for (var i = begin + 1; i < end; i++)
            {
                var kind = list.KindAt(i);
                if (kind != _kinds[i - begin - 1])
                {
                    return false;
                }

                if (kind == DrawKind.Quad)
                {
                    ref readonly var q = ref list.QuadAt(i);
                    if (!q.Equals(_quads[quad++]) || (q.Texture?.Version ?? 0) != _versions[version++])
                    {
                        return false;
                    }
                }
                else if (kind == DrawKind.NineSlice)
                {
                    ref readonly var n = ref list.NineSliceAt(i);
                    if (!n.Equals(_nineSlices[nineSlice++]) || n.Sprite.Texture.Version != _versions[version++])
                    {
                        return false;
                    }
                }
                else
                {
                    return false;
                }
            }

            return true;
        }

        public void Take(DrawList list, int begin, int end, int width, int height)
        {
            _quads.Clear();
            _nineSlices.Clear();
            _versions.Clear();
            _kinds.Clear();
            _width = width;
            _height = height;
            _hasText = false;
            Generation++;
            for (var i = begin + 1; i < end; i++)
            {
                var kind = list.KindAt(i);
                _kinds.Add(kind);
                switch (kind)
                {
                    case DrawKind.Quad:
                        ref readonly var q = ref list.QuadAt(i);
                        _quads.Add(q);
                        _versions.Add(q.Texture?.Version ?? 0);
                        break;
                    case DrawKind.NineSlice:
                        ref readonly var n = ref list.NineSliceAt(i);
                        _nineSlices.Add(n);
                        _versions.Add(n.Sprite.Texture.Version);
                        break;
                    default:
                        _hasText = true;
                        break;
                }
            }
        }
    }
}
