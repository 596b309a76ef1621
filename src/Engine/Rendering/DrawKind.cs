namespace Engine;

/// <summary>What one entry of a <see cref="DrawList"/> is.</summary>
public enum DrawKind : byte
{
    Quad,
    NineSlice,
    Text,
    PushClip,
    PopClip,

    /// <summary>The start of a kept group (<see cref="IRenderer.BeginGroup"/>).</summary>
    BeginGroup,
    EndGroup,
}
