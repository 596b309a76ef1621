namespace Engine;

/// <summary>
/// Receives the draw commands of one frame, in draw order. All coordinates are screen pixels from the bottom-left
/// corner, y up.
/// </summary>
public interface IRenderer
{
    /// <summary>Measures text for layout; the window host answers from its real font.</summary>
    ITextMeasurer TextMeasurer { get; }

    void BeginFrame(int width, int height, Color clearColor);

    void DrawQuad(in QuadCommand quad);

    void DrawNineSlice(in NineSliceCommand nineSlice);

    void DrawText(in TextCommand text);

    /// <summary>Clips what follows to the rectangle, intersected with any clip already pushed.</summary>
    void PushClip(Rect screenRect);

    void PopClip();

    void EndFrame();
}
