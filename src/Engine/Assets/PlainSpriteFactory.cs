namespace Engine;

/// <summary>
/// The stand-in until real generators are wired: a texture of the asked size filled with the "color" parameter
/// (white when absent), or without pixels when headless.
/// </summary>
public sealed class PlainSpriteFactory : ISpriteFactory
{
    public Sprite CreateSprite(SpriteRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        byte[]? pixels = null;
        if (!recipe.Headless)
        {
            if (!Color.TryParseHex(recipe.Parameter("color"), out var color))
            {
                color = Color.White;
            }

            pixels = new byte[recipe.Width * recipe.Height * 4];
            var r = ToByte(color.R);
            var g = ToByte(color.G);
            var b = ToByte(color.B);
            var a = ToByte(color.A);
            for (var i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        }

        var texture = new Texture(recipe.Name, recipe.Width, recipe.Height, pixels);
        return new Sprite(recipe.Name, texture, pivot: recipe.Pivot, pixelsPerUnit: recipe.PixelsPerUnit, border: recipe.Border);
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
