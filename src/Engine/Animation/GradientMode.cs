namespace Engine;

/// <summary>How a <see cref="Gradient"/> gets from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Blends linearly between neighbouring keys.</summary>
    Blend,

    /// <summary>Holds each key's value over the stretch that ends at the key.</summary>
    Fixed,
}
