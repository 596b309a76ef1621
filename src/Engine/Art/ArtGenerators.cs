using System.Numerics;

namespace Engine;

/// <summary>
/// Named painters of sprites: a sprite asset names a generator and its parameters, and <see cref="Create(string, ArtParameters?)"/>
/// paints it once into a texture's pixels. Equal requests share one sprite. With <see cref="PixelsEnabled"/> off
/// (headless runs) only sizes and borders are made, which costs next to nothing.
/// Common parameters: "width" and "height" (or "size" for both) in pixels, "ppu" (pixels per world unit, 100),
/// "pivotX"/"pivotY" (0..1).
/// </summary>
public static class ArtGenerators
{
    private const int MaxSide = 4096;
    private const float DefaultPixelsPerUnit = 100f;

    private static readonly Dictionary<string, Generator> _generators = new(StringComparer.OrdinalIgnoreCase);
    // A picture is painted outside the lock, once: a second caller for it waits, callers for others go on.
    private static readonly Dictionary<string, Lazy<Sprite>> _cache = new(StringComparer.Ordinal);
    // The painted pixels, shared by the sprites that differ only in scale or pivot (the painters never read those).
    private static readonly Dictionary<string, Lazy<Painting>> _paintings = new(StringComparer.Ordinal);
    private static readonly object _gate = new();

    [ThreadStatic]
    private static int _backgroundScopes;

    static ArtGenerators()
    {
        BuiltInArt.RegisterAll();
    }

    /// <summary>
    /// Pictures this build made ahead of time: a picture found there with its painter unchanged is read instead of
    /// painted. None paints everything.
    /// </summary>
    public static BakedArt? Baked { get; set; }

    /// <summary>Where every picture painted from now on is also written, for a build that bakes them; none, the default.</summary>
    public static BakedArtWriter? Recording { get; set; }

    /// <summary>Whether generated textures get pixels; off, they keep only their sizes. Changing it empties the cache.</summary>
    public static bool PixelsEnabled
    {
        get;
        set
        {
            lock (_gate)
            {
                if (field != value)
                {
                    field = value;
                    _cache.Clear();
                    _paintings.Clear();
                }
            }
        }
    } = true;

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (_gate)
            {
                return _generators.Keys.ToArray();
            }
        }
    }

    public static bool Exists(string name)
    {
        lock (_gate)
        {
            return _generators.ContainsKey(name);
        }
    }

    /// <summary>
    /// Adds or replaces a generator. <paramref name="layout"/> tells the size and borders from the parameters;
    /// <paramref name="paint"/> paints a canvas of that size.
    /// </summary>
    public static void Register(string name, Func<ArtParameters, ArtLayout> layout, Action<ArtCanvas, ArtParameters> paint)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(paint);
        lock (_gate)
        {
            _generators[name] = new Generator(layout, paint);
            foreach (var key in _cache.Keys.Where(k => k.StartsWith(name + "(", StringComparison.OrdinalIgnoreCase)).ToArray())
            {
                _cache.Remove(key);
            }

            foreach (var key in _paintings.Keys.Where(k => k.StartsWith(name + "(", StringComparison.OrdinalIgnoreCase)).ToArray())
            {
                _paintings.Remove(key);
            }
        }
    }

    /// <summary>The generator's sprite for these parameters. Throws for a generator that does not exist.</summary>
    public static Sprite Create(string generator, ArtParameters? parameters = null) =>
        TryCreate(generator, parameters, out var sprite)
            ? sprite!
            : throw new ArgumentException($"There is no art generator named '{generator}'.", nameof(generator));

    public static Sprite Create(string generator, string parameters) => Create(generator, ArtParameters.Parse(parameters));

    /// <summary>Like <see cref="Create(string, ArtParameters?)"/>, but a missing generator logs an error and gives false.</summary>
    public static bool TryCreate(string generator, ArtParameters? parameters, out Sprite? sprite)
    {
        parameters ??= ArtParameters.Empty;
        var (key, paintKey) = CacheKeys(generator, parameters);
        Lazy<Sprite>? entry;
        Lazy<Painting>? painting = null;
        lock (_gate)
        {
            if (!_cache.TryGetValue(key, out entry))
            {
                if (generator == null || !_generators.TryGetValue(generator, out var g))
                {
                    EngineLog.LogError($"There is no art generator named '{generator}'. Known: {string.Join(", ", _generators.Keys.Order(StringComparer.Ordinal))}.");
                    sprite = null;
                    return false;
                }

                if (!_paintings.TryGetValue(paintKey, out painting))
                {
                    painting = new Lazy<Painting>(() => Paint(paintKey, g, parameters), LazyThreadSafetyMode.ExecutionAndPublication);
                    _paintings[paintKey] = painting;
                }

                var painted = painting;
                entry = new Lazy<Sprite>(() => ToSprite(key, painted.Value, parameters), LazyThreadSafetyMode.ExecutionAndPublication);
                _cache[key] = entry;
            }
        }

        try
        {
            sprite = entry.Value;
            return true;
        }
        catch
        {
            // A picture that could not be made is not remembered: the next request tries again.
            lock (_gate)
            {
                if (_cache.TryGetValue(key, out var current) && ReferenceEquals(current, entry))
                {
                    _cache.Remove(key);
                }

                if (_paintings.TryGetValue(paintKey, out var currentPainting) && (painting == null || ReferenceEquals(currentPainting, painting)))
                {
                    _paintings.Remove(paintKey);
                }
            }

            throw;
        }
    }

    /// <summary>
    /// Until disposed, pictures this thread asks for and nobody has painted yet are painted on workers: the caller gets
    /// the sprite at once (its size, borders and pivot are known before painting), and the pixels are waited for only
    /// where they are first read, at the picture's first drawing. Code that builds many pictures in a row (a template)
    /// then waits for the slowest of them, not for all of them one after the other.
    /// </summary>
    public static IDisposable PaintInBackground()
    {
        _backgroundScopes++;
        return new BackgroundScope();
    }

    /// <summary>Waits until every picture asked for so far has its pixels (those painting on workers included).</summary>
    public static void FinishPainting()
    {
        foreach (var painting in StartedPaintings())
        {
            _ = painting.Texture.Pixels;
        }
    }

    /// <summary>
    /// Lets every finished picture drop its pixels (<see cref="Texture.ReleasePixels"/>): for a window, which keeps its
    /// own copy of each picture it has drawn and reads or paints one it has not drawn yet again when it first does.
    /// Call where the textures' covers are read.
    /// </summary>
    public static void ReleasePixels()
    {
        foreach (var painting in StartedPaintings())
        {
            painting.Texture.ReleasePixels();
        }
    }

    /// <summary>The pictures asked for so far, taken under the lock and gone through outside it.</summary>
    private static List<Painting> StartedPaintings()
    {
        lock (_gate)
        {
            return _paintings.Values.Where(p => p.IsValueCreated).Select(p => p.Value).ToList();
        }
    }

    /// <summary>Forgets every generated sprite (the next request paints again).</summary>
    public static void ClearCache()
    {
        lock (_gate)
        {
            _cache.Clear();
            _paintings.Clear();
        }
    }

    /// <summary>The size asked for by "width"/"height", or "size" for both.</summary>
    public static (int Width, int Height) SizeOf(ArtParameters p, int width, int height)
    {
        var size = p.GetInt("size", -1);
        if (size > 0)
        {
            width = height = size;
        }

        return (Math.Clamp(p.GetInt("width", width), 1, MaxSide), Math.Clamp(p.GetInt("height", height), 1, MaxSide));
    }

    /// <summary>
    /// The cache's names for a picture: the sprite's, and its painting's (without scale and pivot). "size=N" and
    /// "width=N;height=N" paint the same, as do "ppu=100" and no scale, so a template's spelling and an asset's
    /// spelling of one picture (an asset always states its size and scale) share one painting.
    /// </summary>
    private static (string Sprite, string Painting) CacheKeys(string? generator, ArtParameters parameters)
    {
        var name = (generator ?? string.Empty).ToLowerInvariant();
        var pairs = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in parameters.Values)
        {
            pairs[key] = value;
        }

        var size = parameters.GetInt("size", -1);
        if (size > 0)
        {
            pairs.Remove("size");
            var text = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            pairs.TryAdd("width", text);
            pairs.TryAdd("height", text);
        }

        if (pairs.ContainsKey("ppu") && parameters.GetFloat("ppu", DefaultPixelsPerUnit) == DefaultPixelsPerUnit)
        {
            pairs.Remove("ppu");
        }

        var sprite = name + "(" + ArtParameters.From(pairs).Canonical + ")";
        pairs.Remove("ppu");
        pairs.Remove("pivotX");
        pairs.Remove("pivotY");
        return (sprite, name + "(" + ArtParameters.From(pairs).Canonical + ")");
    }

    private static Painting Paint(string key, Generator g, ArtParameters parameters)
    {
        var layout = g.Layout(parameters);
        var width = Math.Clamp(layout.Width, 1, MaxSide);
        var height = Math.Clamp(layout.Height, 1, MaxSide);
        if (!PixelsEnabled)
        {
            return new Painting(new Texture(key, width, height), layout);
        }

        // Read where it is first asked for: a copy of a few hundred kilobytes at most, far less than painting it.
        var baking = Baked;
        byte[]? Again() => baking?.TryReadPicture(key, g.Stamp, width, height) ?? PaintPixels(key, g, parameters, width, height, again: true);
        if (baking?.TryReadPicture(key, g.Stamp, width, height) is { } baked)
        {
            return new Painting(new Texture(key, width, height, baked, Again), layout);
        }

        if (_backgroundScopes > 0)
        {
            return new Painting(Texture.Painted(key, width, height, Task.Run(() => PaintPixels(key, g, parameters, width, height)), Again), layout);
        }

        return new Painting(new Texture(key, width, height, PaintPixels(key, g, parameters, width, height), Again), layout);
    }

    private static byte[] PaintPixels(string key, Generator g, ArtParameters parameters, int width, int height, bool again = false)
    {
        using var canvas = ArtCanvas.Borrow(width, height);
        var watch = StartupTrace.Enabled ? System.Diagnostics.Stopwatch.StartNew() : null;
        var failed = false;
        try
        {
            g.Paint(canvas, parameters);
        }
        catch (Exception e)
        {
            failed = true;
            EngineLog.LogError($"Art generator failed for {key}; the picture stays as far as it got.");
            EngineLog.LogException(e);
        }

        var pixels = canvas.ToPixels();
        if (watch != null)
        {
            StartupTrace.Mark("picture " + key + " painted in " + watch.ElapsedMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
        }

        if (!failed && !again)
        {
            Recording?.AddPicture(key, g.Stamp, width, height, pixels);
        }

        return pixels;
    }

    private static Sprite ToSprite(string key, Painting painting, ArtParameters parameters)
    {
        var pivot = painting.Layout.Pivot ?? new Vector2(parameters.GetFloat("pivotX", 0.5f), parameters.GetFloat("pivotY", 0.5f));
        return new Sprite(key, painting.Texture, pivot: pivot, pixelsPerUnit: parameters.GetFloat("ppu", DefaultPixelsPerUnit), border: painting.Layout.Border);
    }

    private sealed record Painting(Texture Texture, ArtLayout Layout);

    private sealed class BackgroundScope : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                _backgroundScopes--;
            }
        }
    }

    private sealed record Generator(Func<ArtParameters, ArtLayout> Layout, Action<ArtCanvas, ArtParameters> Paint)
    {
        public string Stamp => field ??= BakedArt.StampOf(Paint);
    }
}
