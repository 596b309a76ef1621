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

    private static readonly Dictionary<string, Generator> _generators = new(StringComparer.OrdinalIgnoreCase);
    // A picture is painted outside the lock, once: a second caller for it waits, callers for others go on.
    private static readonly Dictionary<string, Lazy<Sprite>> _cache = new(StringComparer.Ordinal);
    private static readonly object _gate = new();

    static ArtGenerators()
    {
        BuiltInArt.RegisterAll();
    }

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
        var key = (generator ?? string.Empty).ToLowerInvariant() + "(" + parameters.Canonical + ")";
        Lazy<Sprite>? entry;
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

                entry = new Lazy<Sprite>(() => Build(key, g, parameters), LazyThreadSafetyMode.ExecutionAndPublication);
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
            }

            throw;
        }
    }

    /// <summary>Forgets every generated sprite (the next request paints again).</summary>
    public static void ClearCache()
    {
        lock (_gate)
        {
            _cache.Clear();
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

    private static Sprite Build(string key, Generator g, ArtParameters parameters)
    {
        var layout = g.Layout(parameters);
        var width = Math.Clamp(layout.Width, 1, MaxSide);
        var height = Math.Clamp(layout.Height, 1, MaxSide);
        byte[]? pixels = null;
        if (PixelsEnabled)
        {
            var canvas = new ArtCanvas(width, height);
            try
            {
                g.Paint(canvas, parameters);
            }
            catch (Exception e)
            {
                EngineLog.LogError($"Art generator failed for {key}; the picture stays as far as it got.");
                EngineLog.LogException(e);
            }

            pixels = canvas.ToPixels();
        }

        var texture = new Texture(key, width, height, pixels);
        var pivot = layout.Pivot ?? new Vector2(parameters.GetFloat("pivotX", 0.5f), parameters.GetFloat("pivotY", 0.5f));
        return new Sprite(key, texture, pivot: pivot, pixelsPerUnit: parameters.GetFloat("ppu", 100f), border: layout.Border);
    }

    private sealed record Generator(Func<ArtParameters, ArtLayout> Layout, Action<ArtCanvas, ArtParameters> Paint);
}
