namespace Engine;

/// <summary>What a curve does before its first key or after its last one.</summary>
public enum WrapMode
{
    /// <summary>Holds the value of the end key.</summary>
    Clamp,

    /// <summary>Holds the value of the end key (the same as <see cref="Clamp"/> for a curve).</summary>
    ClampForever,

    /// <summary>Repeats the curve from its first key.</summary>
    Loop,

    /// <summary>Runs the curve back and forth.</summary>
    PingPong,
}
