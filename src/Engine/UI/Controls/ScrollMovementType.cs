namespace Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges with resistance and springs back.</summary>
    Elastic,

    /// <summary>The content stays inside the viewport's bounds.</summary>
    Clamped,
}
