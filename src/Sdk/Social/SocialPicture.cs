/*
 * Turns a user's id into a small mirrored grid picture by hashing it, so the same id and size give
 * the same pixels with nothing stored. One digest byte picks the colour, later ones decide which
 * cells are lit, and the grid is then scaled into an RGBA buffer.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Sdk.Social;

/// <summary>A user's generated profile picture: a symmetric 5 by 5 pattern in a colour of their own, the same every time.</summary>
public static class SocialPicture
{
    private const int Cells = 5;

    private static readonly Color[] _palette =
    [
        Color.FromHex("#4DA6FF"), Color.FromHex("#5BE37D"), Color.FromHex("#FFD24A"), Color.FromHex("#FF8A5B"),
        Color.FromHex("#C77DFF"), Color.FromHex("#4DE3D0"), Color.FromHex("#FF5A8F"), Color.FromHex("#B8E35B"),
    ];

    public static Texture Create(SocialUser user, int size)
    {
        ArgumentNullException.ThrowIfNull(user);
        size = Math.Clamp(size, Cells, SocialSdk.MaxPictureSize);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(user.Id));
        var fore = _palette[hash[0] % _palette.Length];
        var back = new Color(0.09f, 0.11f, 0.2f, 1f);
        var on = new bool[Cells, Cells];
        for (var y = 0; y < Cells; y++)
        {
            for (var x = 0; x <= Cells / 2; x++)
            {
                // Byte 0 chose the colour, so rows take three bytes each from byte 1; the last
                // read, y = 4 and x = 2, is byte 15 of 32.
                var bit = (hash[1 + (y * 3) + x] & 1) == 1;
                on[x, y] = bit;
                on[Cells - 1 - x, y] = bit;
            }
        }

        var pixels = new byte[size * size * 4];
        var margin = size / 10;
        // Size 64 gives margin 6 and cell 10: the grid spans pixels 6 to 55, the rest stays
        // background.
        var cell = Math.Max(1, (size - (2 * margin)) / Cells);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var cx = (px - margin) / cell;
                var cy = (py - margin) / cell;
                // Margin tests are needed because integer division truncates towards zero: -3 / 10
                // is cell 0. The upper bounds must precede the array read.
                var lit = px >= margin && py >= margin && cx < Cells && cy < Cells && on[cx, cy];
                var c = lit ? fore : back;
                var i = ((py * size) + px) * 4;
                pixels[i] = (byte)(c.R * 255f);
                pixels[i + 1] = (byte)(c.G * 255f);
                pixels[i + 2] = (byte)(c.B * 255f);
                pixels[i + 3] = 255;
            }
        }

        return new Texture("social-picture-" + user.Id, size, size, pixels);
    }
}
