namespace Engine.UI;

/// <summary>Sizes its own rect to its content's min or preferred size (a text's, or a layout group's), keeping its anchors.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit
    {
        get => _horizontal;
        set
        {
            _horizontal = value;
            MarkLayoutDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _vertical;
        set
        {
            _vertical = value;
            MarkLayoutDirty();
        }
    }
}
