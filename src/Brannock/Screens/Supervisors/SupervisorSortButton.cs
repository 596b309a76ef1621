/*
 * Shows one ability as a filter button: setup loads the ability's icon asynchronously, and the
 * selection window sets Selected to show or hide the frame.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>One ability of the filter bar: its icon, framed while it is the selected filter.</summary>
public class SupervisorSortButton : ElementFor<AbilityLink>
{
    public Image? abilityIcon;

    public SceneObject? selectionFrame;

    public bool selected;

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            selectionFrame?.SetActive(value);
        }
    }

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(AbilityLink value)
    {
        value.Load().Then(
            ability =>
            {
                // The load can end after this button is gone, so a late icon is dropped instead of
                // being set on a dead element.
                if (IsAlive)
                {
                    abilityIcon.SetSpriteAsync(ability.icon);
                }
            },
            e => EngineLog.LogWarning("A filter's ability does not load: " + e.Message));
    }
}
