namespace Plinth.Gravelmoor;

/// <summary>The game stage: draws the live zone (its stations and their views).</summary>
public interface IGameView : Plinth.Core.IStage
{
    /// <summary>Shows the zone; resolves once its views exist.</summary>
    Plinth.Core.IPromise Render(IZone zone);
}
