using System.Numerics;
using Engine;

namespace Brannock.Core;

/// <summary>
/// Shrinks a top-anchored column of buttons, as a whole, when its shown entries reach past the bottom of its parent (the
/// room it has): the display's side column keeps clear of the ship over the planet even when every button shows. The
/// column itself stays taller than its entries, so its layout never squeezes them.
/// </summary>
public class FitColumnToRoom : Behaviour
{
    /// <summary>Below this the buttons would be too small to hit; the column then runs past its room.</summary>
    public float minScale = 0.6f;

    protected override void OnLateUpdate()
    {
        if (Owner.RectTransform is not { } rt || rt.Parent is not RectTransform room)
        {
            return;
        }

        var rect = rt.Rect;
        var bottom = rect.YMax;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.Owner.ActiveSelf)
            {
                bottom = MathF.Min(bottom, child.LocalPosition.Y + child.Rect.YMin);
            }
        }

        var needed = rect.YMax - bottom;
        var height = room.Rect.Height;
        var scale = needed > height && needed > 0f ? MathF.Max(minScale, height / needed) : 1f;
        if (rt.LocalScale.X != scale)
        {
            rt.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
