namespace Engine.UI;

/// <summary>Sizes a component asks of layout groups and content-size fitters, in canvas units.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    /// <summary>Share of spare width this element takes (0: none).</summary>
    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }
}
