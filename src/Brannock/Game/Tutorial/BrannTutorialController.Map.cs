/*
 * Keeps one handler on the shown map's zone selection, so that picking a zone there reaches
 * OnSelectedZone.
 */
using Plinth.Core;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>The map's selection, followed while the map window is shown.</summary>
public partial class BrannTutorialController
{
    private ValueHanlder<Zone?>? _onSelectedZone;
    private IStatefulEvent<Zone?>? _selection;

    private void BindMapSelection(Screens.MapWindow map)
    {
        UnbindMapSelection();
        if (map.Map?.SelectedZone is not { } selection)
        {
            return;
        }

        _onSelectedZone ??= OnSelectedZone;
        // Kept so that unbinding reaches this very object, even if the window offers another
        // selection by then.
        _selection = selection;
        selection.OnValueChanged += _onSelectedZone;
    }

    private void UnbindMapSelection()
    {
        if (_selection != null && _onSelectedZone != null)
        {
            _selection.OnValueChanged -= _onSelectedZone;
        }

        _selection = null;
    }
}
