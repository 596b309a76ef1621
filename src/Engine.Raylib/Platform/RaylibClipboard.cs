namespace Engine.Raylib;

/// <summary>The system clipboard, as text. Needs the window to be open; use it on the window's thread.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => RL.GetClipboardText_() ?? string.Empty;
        set => RL.SetClipboardText(value ?? string.Empty);
    }
}
