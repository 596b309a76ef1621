namespace Engine;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalScaleX,
    LocalScaleY,

    /// <summary>Local rotation about z, in degrees.</summary>
    RotationZ,

    /// <summary>The alpha of the target's <see cref="SpriteRenderer"/> colour; red, green and blue stay.</summary>
    SpriteAlpha,

    /// <summary>The target object's own active flag: values of 0.5 and above activate it. Always stepwise.</summary>
    Active,
}
