namespace Engine;

/// <summary>Whether a texture hides what lies under it everywhere: not everywhere, everywhere, or everywhere in white.</summary>
public enum TextureCover : byte
{
    /// <summary>Some pixel lets what is under it through (or there are no pixels yet).</summary>
    Translucent,
    Opaque,
    OpaqueWhite,
}
