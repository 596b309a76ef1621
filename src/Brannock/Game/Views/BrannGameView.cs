namespace Brannock.Views;

/// <summary>The game's own stage view of the active zone.</summary>
public class BrannGameView : GameView;
