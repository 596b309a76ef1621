using System.Numerics;
using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// A world bar drawn by sizing a tiled or sliced sprite: the size at the first call is the full bar, kept for the
/// object's life.
/// </summary>
public class TiledSpriteProgressBar : Behaviour, IProgressBar
{
    public SpriteRenderer? sprite;

    public GenericText? progressText;

    public bool vertical;

    [NonSerialized]
    public Vector2? fullSize;

    public void SetUp(float progressNormalized)
    {
        if (sprite == null)
        {
            return;
        }

        fullSize ??= sprite.Size;
        var full = fullSize.Value;
        var p = ProgressFraction.Sane(progressNormalized);
        sprite.Size = vertical ? new Vector2(full.X, full.Y * p) : new Vector2(full.X * p, full.Y);
    }

    public void SetUp(int current, int total)
    {
        SetUp(ProgressFraction.Of(current, total));
        if (progressText is { HasValue: true } && progressText.Value is { } text)
        {
            text.Text = ProgressFraction.Text(current, total);
        }
    }
}
