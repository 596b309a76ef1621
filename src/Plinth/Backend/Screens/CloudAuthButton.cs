using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>Opens the player's web page when tapped.</summary>
public class CloudAuthButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => AppAccess.Current()?.GetModule<ICloudAuthentication>()?.OpenWebInterface();
}
