using Engine;

namespace Brannock.Views;

/// <summary>Marks the object of a factory view that holds its timed unlock.</summary>
public class FactoryViewUnlockHandler : Behaviour;
