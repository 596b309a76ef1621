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

    /// <summary>
    /// The commands up to <see cref="EndGroup"/> make one picture that mostly stays as it is (a background): a renderer
    /// may draw it once, keep it, and show the kept picture for as long as the group's commands stay the same. Groups
    /// are not nested and hold no clips.
    /// </summary>
    void BeginGroup()
    {
    }

    void EndGroup()
    {
    }

    void EndFrame();
}
