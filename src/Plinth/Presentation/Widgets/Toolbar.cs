using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A tab strip: one <see cref="ToolbarButton"/> per tab; a click selects that tab. The selected index notifies on every set.</summary>
public class Toolbar : Behaviour
{
    public ElementSet? tabsSet;

    private readonly StatefulEvent<int> _selectedTab = new(-1);

    public IStatefulEvent<int> SelectedTab => _selectedTab;

    /// <summary>Selects first, on the buttons that exist now, then lays the tabs out: new buttons keep their template's look until the next selection.</summary>
    public void SetUp(IEnumerable<ITab> tabs, int selectedIndex)
    {
        tabsSet ??= GetComponent<ElementSet>();
        SetSelected(selectedIndex);
        tabsSet?.SetUp<ToolbarButton, ITab>(tabs, OnTabClicked);
    }

    public void SetSelected(int index)
    {
        if (tabsSet != null)
        {
            var i = 0;
            foreach (var button in tabsSet.GetActiveElements<ToolbarButton>())
            {
                button.SetSelected(i == index);
                i++;
            }
        }

        _selectedTab.SetValue(index);
    }

    private void OnTabClicked(ElementFor<ITab> clicked)
    {
        if (tabsSet == null)
        {
            return;
        }

        var i = 0;
        foreach (var button in tabsSet.GetActiveElements<ToolbarButton>())
        {
            if (ReferenceEquals(button, clicked))
            {
                SetSelected(i);
                return;
            }

            i++;
        }
    }
}
