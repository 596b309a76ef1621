using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>The game stage: draws the live zone (its stations and their views) and hands the station views to each other.</summary>
public interface IGameView : IStage
{
    /// <summary>The zone's anchor view; none before the first render and after an unload.</summary>
    IZoneView? ZoneView { get; }

    ITransporterView? TransporterView { get; }

    IWorkplaceView? WorkplaceView { get; }

    /// <summary>The most worker blobs one factory batch shows.</summary>
    long MaximumAmountOfUnitsInFactory { get; }

    /// <summary>The view the last render made for the factory; none for a factory without one.</summary>
    IFactoryView? GetFactory(IFactory factory);

    /// <summary>Shows the zone; resolves with its zone view once every view of the zone is bound.</summary>
    IPromise<IZoneView> Render(IZone zone);
}
