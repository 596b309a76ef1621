namespace Plinth.Core;

/// <summary>The root canvas a window is placed under.</summary>
public enum CanvasType
{
    Window = 0,
    HUD = 1,
}
