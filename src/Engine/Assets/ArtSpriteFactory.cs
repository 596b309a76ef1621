using System.Globalization;

namespace Engine;

/// <summary>
/// Sprites from the art generators: the recipe's parameters, with its size and scale where the parameters do not
/// say, are painted by the named generator; the sprite takes the asset's name. An unknown generator is logged and
/// gets a plain picture of the asked size. Whether pixels are painted follows <see cref="ArtGenerators.PixelsEnabled"/>.
/// </summary>
public sealed class ArtSpriteFactory : ISpriteFactory
{
    private readonly PlainSpriteFactory _fallback = new();

    public Sprite CreateSprite(SpriteRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var pairs = new Dictionary<string, string>(recipe.Parameters, StringComparer.OrdinalIgnoreCase);
        if (!pairs.ContainsKey("size"))
        {
            pairs.TryAdd("width", recipe.Width.ToString(CultureInfo.InvariantCulture));
            pairs.TryAdd("height", recipe.Height.ToString(CultureInfo.InvariantCulture));
        }

        pairs.TryAdd("ppu", recipe.PixelsPerUnit.ToString(CultureInfo.InvariantCulture));
        if (!ArtGenerators.TryCreate(recipe.Generator, ArtParameters.From(pairs), out var painted) || painted == null)
        {
            return _fallback.CreateSprite(recipe);
        }

        return new Sprite(recipe.Name, painted.Texture, painted.Region, painted.Pivot, painted.PixelsPerUnit, painted.Border);
    }
}
