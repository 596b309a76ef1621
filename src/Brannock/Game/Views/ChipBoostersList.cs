using Engine;

namespace Brannock.Views;

/// <summary>Marks the object that holds the game view's chip row.</summary>
public class ChipBoostersList : Behaviour;
