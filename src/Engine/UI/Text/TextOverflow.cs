namespace Engine.UI;

public enum TextOverflow
{
    /// <summary>Everything is drawn, past the rect if need be.</summary>
    Overflow,

    /// <summary>Lines (and, without wrapping, characters) that do not fit in the rect are not drawn.</summary>
    Truncate,

    /// <summary>As truncate, and the last line shown ends with "…" when something was cut.</summary>
    Ellipsis,
}
