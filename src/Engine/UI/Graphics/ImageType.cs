namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches (panels).</summary>
    Sliced,

    /// <summary>Only a part is shown, <see cref="Image.FillAmount"/> of it from <see cref="Image.FillOrigin"/> (bars).</summary>
    Filled,
}
