using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>
/// A factory slot's own art: its three looks, the art of its timed unlock, and the skin of the zone's prestige level
/// placed under <see cref="factoryPoint"/>. The factory view hangs these parts under its own state objects.
/// </summary>
public class CustomFactoryView : View, ICustomFactoryView
{
    public List<ViewLink> prestigeSkins = [];

    public SceneObject? purchasedState;

    public CustomUnlockerView? availableToPuchaseState;

    public SceneObject? lockedState;

    public Transform? factoryPoint;

    private FactorySkinView? _skin;

    public SceneObject? PurchasedState => purchasedState;

    public CustomUnlockerView? AvailableToPuchaseState => availableToPuchaseState;

    public SceneObject? LockedState => lockedState;

    public FactorySkinView? Skin => _skin;

    /// <summary>The skin link of a prestige level: the last skin for a level past the list, none for an empty list.</summary>
    public static ViewLink? SkinFor(IReadOnlyList<ViewLink> skins, int level) =>
        skins.Count == 0 ? null : skins[Math.Clamp(level, 0, skins.Count - 1)];

    /// <summary>The skin this view places for the zone's prestige level; none when it has no skins.</summary>
    public ViewLink? SkinOf(IZone zone) => SkinFor(prestigeSkins, PrestigeLevel(zone));

    /// <summary>Places the skin of the zone's prestige level, coloured for the zone; resolves when it is placed.</summary>
    public IPromise SetUpCustomSkins(IZone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var result = Promise.Create();
        var level = PrestigeLevel(zone);
        if (SkinFor(prestigeSkins, level) is not { } link || App.Core?.Views is not { } views)
        {
            EngineLog.LogError($"Factory view {Owner.Name} has no skin for prestige level {level}; it keeps its own art.");
            result.Resolve();
            return result;
        }

        _skin?.ReturnToPool();
        _skin = null;
        views.CreateAsync<FactorySkinView>(
            link,
            skin =>
            {
                _skin = skin;
                skin.SetUpColorVariant(zone.Link);
                var parent = factoryPoint ?? Transform;
                skin.Transform.SetParent(parent, worldPositionStays: false);
                skin.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                skin.Transform.LocalScale = System.Numerics.Vector3.One;
                result.Resolve();
            },
            e =>
            {
                EngineLog.LogError($"The skin of factory view {Owner.Name} did not load; it keeps its own art: {e.Message}");
                result.Resolve();
            });
        return result;
    }

    private static int PrestigeLevel(IZone zone) => zone.World.Game.GetZonePrestige(zone.Link)?.GetCurrentPrestige().level ?? 0;

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        Reattach(availableToPuchaseState?.Owner, Transform);
        Reattach(purchasedState, Transform);
        Reattach(lockedState, Transform);
        if (availableToPuchaseState != null)
        {
            var unlocker = availableToPuchaseState.Transform;
            Reattach(availableToPuchaseState.unlocked, unlocker);
            Reattach(availableToPuchaseState.locked, unlocker);
            Reattach(availableToPuchaseState.isUnlocking, unlocker);
        }
    }

    private static void Reattach(SceneObject? part, Transform parent)
    {
        if (part is { IsAlive: true })
        {
            part.Transform.SetParent(parent, worldPositionStays: false);
        }
    }
}
