using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>Shows a zone's own icon on a map picture once the zone's config has loaded; the template's picture stays until then, and for a zone without one.</summary>
public sealed class ZoneIconPicture : Behaviour
{
    public ZoneConfigLink zoneLink = new();

    public Image? image;

    private bool _asked;

    protected override void OnEnable()
    {
        if (_asked || image == null || zoneLink.IsEmpty)
        {
            return;
        }

        _asked = true;
        zoneLink.Load().Then(
            config =>
            {
                if (config?.icon is { IsEmpty: false } icon)
                {
                    image.SetSpriteAsync(icon);
                }
            },
            e => EngineLog.LogError("Cannot load the icon of zone " + zoneLink + ": " + e.Message));
    }
}
