namespace Engine;

/// <summary>Keys the game reads: the back key and what text entry needs.</summary>
public enum Key
{
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
}
