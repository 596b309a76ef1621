namespace Engine;

/// <summary>Why a file of the game's data could not be used.</summary>
public enum FileDamage
{
    /// <summary>It holds something this build cannot read: damage, or another program's file.</summary>
    Unreadable,

    /// <summary>It holds nothing at all.</summary>
    Empty,

    /// <summary>It was written by a newer build, in a format this one does not know.</summary>
    NewerFormat,

    /// <summary>It is larger than any such file of the game.</summary>
    TooLarge,

    /// <summary>It is a symbolic link, which would lead out of the game's data folder.</summary>
    Link,
}
