using Plinth.Core;

namespace Brannock.Core;

/// <summary>The game's UI front controller: the heads-up display and the windows that open at start.</summary>
public interface IUIManager : IModule;
