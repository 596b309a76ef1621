/*
 * Raises OnClick with itself when tapped; ShopWindow gathers these buttons in WarmUp and answers
 * by scrolling to sectionRect, and on showing picks the one whose section equals its argument.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A tab of the shop that jumps to one section's panel.</summary>
public class SectionButton : Behaviour, IPointerClickHandler
{
    private static readonly Action<SectionButton> _noClick = static _ => { };

    public ShopSectionLink section = new();

    public RectTransform? sectionRect;

    public event Action<SectionButton> OnClick = _noClick;

    public ShopSectionLink SectionLink => section;

    public RectTransform? SectionRect => sectionRect;

    public void OnPointerClick(PointerEventData eventData) => OnClick(this);
}
