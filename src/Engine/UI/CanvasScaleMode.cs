namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScale"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>Scales so the reference resolution matches the screen's width, height, or a blend of both.</summary>
    ScaleWithScreenSize,
}
