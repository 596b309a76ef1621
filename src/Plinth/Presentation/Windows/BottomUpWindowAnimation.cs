namespace Plinth.Utils.UI;

/// <summary>A panel that rises from one panel height below its resting place and sinks back.</summary>
public sealed class BottomUpWindowAnimation : SlideWindowAnimation
{
    protected override float Direction => -1f;
}
