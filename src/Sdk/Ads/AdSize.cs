namespace Sdk.Ads;

/// <summary>A banner size in canvas units of the 1080-wide reference; a width of 0 spans the whole window.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>Full window width, at the height of a phone's smart banner.</summary>
    public static AdSize SmartBanner { get; } = new(0f, 150f);
}
