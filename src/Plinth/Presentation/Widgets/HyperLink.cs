using Engine;
using Engine.UI;

namespace Plinth.Utils.UI;

/// <summary>
/// A rich text whose links can be tapped: a tap on a link raises <see cref="OnLinkClicked"/> with its id and, when
/// <see cref="openLinkOnClick"/> is set, opens the id as an address, but only an http or https address on a host that
/// <see cref="LinkSettings"/> allows; any other id is refused and logged.
/// </summary>
public class HyperLink : Behaviour, IPointerClickHandler
{
    public bool openLinkOnClick = true;

    public RichText? text;

    public event Action<string> OnLinkClicked = static _ => { };

    public RichText? Text => text ??= GetComponent<RichText>();

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var label = Text;
        if (label == null)
        {
            return;
        }

        var index = label.FindLinkAt(eventData.Position, eventData.Camera);
        if (index < 0)
        {
            return;
        }

        var id = label.LinkId(index);
        OnLinkClicked(id);
        if (!openLinkOnClick)
        {
            return;
        }

        if (LinkSettings.Current?.Allows(id) != true)
        {
            EngineLog.LogWarning($"The link \"{id}\" is not opened: only http and https addresses on the allowed hosts open.");
            return;
        }

        Application.OpenUrl(id);
    }
}
