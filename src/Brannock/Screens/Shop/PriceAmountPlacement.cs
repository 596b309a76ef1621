using System.Numerics;
using Engine;

namespace Brannock.Screens;

/// <summary>
/// Keeps a price's amount beside its currency icon, and on the button's middle while the icon slot is hidden (a
/// store price is text only): otherwise a real-money price sits off centre by the room the icon would take.
/// </summary>
public class PriceAmountPlacement : Behaviour
{
    public SceneObject? icon;

    public float offsetWithIcon;

    protected override void OnLateUpdate()
    {
        if (Owner.RectTransform is not { } rt)
        {
            return;
        }

        var x = icon?.ActiveSelf == true ? offsetWithIcon : 0f;
        if (rt.AnchoredPosition.X != x)
        {
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        }
    }
}
