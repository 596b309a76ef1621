namespace Engine;

/// <summary>How paint meets what is already on an <see cref="ArtCanvas"/>.</summary>
public enum ArtBlend
{
    /// <summary>Paint over, by its alpha.</summary>
    Normal,

    /// <summary>Light added to what is there: glows and sparkles.</summary>
    Add,

    /// <summary>Removes what is there by the paint's alpha: holes and cut-outs.</summary>
    Erase,
}
