namespace Plinth.Core;

/// <summary>
/// Draw order of the window layers (canvas sort orders): the heads-up display under full-screen windows, the top bar
/// over them, pop-ups over the bar, and the transition panel over everything but the start-up loading screen.
/// </summary>
public static class WindowLayers
{
    public const int Hud = 50;

    public const int FullScreen = 100;

    public const int TopBar = 110;

    public const int PopUp = 120;

    /// <summary>What a tap earned, flying to the top bar over the pop-up that paid it.</summary>
    public const int Rewards = 150;

    public const int Transition = 200;

    public static int SortOrderOf(CanvasType type) => type == CanvasType.HUD ? Hud : FullScreen;
}
