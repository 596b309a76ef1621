using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>The map's selection, followed while the map window is shown.</summary>
public partial class BrannTutorialController
{
    private void BindMapSelection(Screens.MapWindow map) => _ = map;

    private void UnbindMapSelection()
    {
    }

    private void KeepSelectionHandler() => OnSelectedZone((Zone?)null);
}
