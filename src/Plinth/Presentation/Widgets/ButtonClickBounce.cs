using Engine;
using Engine.UI;

namespace Plinth.Utils.UI;

/// <summary>Gives a UI button the press bounce: down shrinks it, up or leaving it grows it back.</summary>
public class ButtonClickBounce : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public BounceAnimation? bounce;

    public void OnPointerDown(PointerEventData eventData) => bounce?.Click();

    public void OnPointerUp(PointerEventData eventData) => bounce?.Release();

    public void OnPointerExit(PointerEventData eventData) => bounce?.Release();

    protected override void OnCreate() => bounce = GetComponent<BounceAnimation>() ?? Owner.AddComponent<BounceAnimation>();
}
