using Plinth.Core;

namespace Brannock.Views;

/// <summary>A planet body of the planet view.</summary>
public interface IPlanetView : IView;
