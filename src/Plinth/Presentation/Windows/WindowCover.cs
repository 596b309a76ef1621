using System.Numerics;
using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>A window's backdrop: a tap on it is the window's close request.</summary>
public sealed class WindowCover : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Owner.GetComponentInParent<Window>()?.HandleCloseButtonClick();

    // The backdrop covers its parent and reaches half a parent beyond its right and top edges.
    protected override void OnCreate()
    {
        var rt = Owner.RectTransform;
        if (rt == null)
        {
            return;
        }

        rt.AnchorMax = new Vector2(1.5f, 1.5f);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
    }
}
