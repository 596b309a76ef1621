namespace Engine;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard text; empty when there is none. Setting null clears it.</summary>
    string Text { get; set; }
}
