using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>A station view bound to one controller of the zone.</summary>
public interface IControllerView<in T> : IView
{
    /// <summary>Binds the view; resolves once it is bound.</summary>
    IPromise Init(T controller, IGameView gameView);
}
