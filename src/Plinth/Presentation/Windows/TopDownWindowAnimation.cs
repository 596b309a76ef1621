namespace Plinth.Utils.UI;

/// <summary>A panel that drops from one panel height above its resting place and rises back.</summary>
public sealed class TopDownWindowAnimation : SlideWindowAnimation
{
    protected override float Direction => 1f;
}
