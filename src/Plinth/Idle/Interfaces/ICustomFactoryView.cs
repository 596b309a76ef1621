using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Gravelmoor;

/// <summary>A factory slot's own art for its three looks, hung under the factory view's state objects.</summary>
public interface ICustomFactoryView : IView
{
    SceneObject? PurchasedState { get; }

    CustomUnlockerView? AvailableToPuchaseState { get; }

    SceneObject? LockedState { get; }
}
