namespace Engine.UI;

/// <summary>A canvas's own part of a tree, drawn as one piece in sort order: the subtree minus nested canvases.</summary>
internal sealed class CanvasUnit
{
    public Canvas Canvas = null!;
    public UITree Tree = null!;
    public int Index;
    public int ParentUnit;
    public int NodeStart;
    public int NodeEnd;
    public bool Visible;
    public bool Raycasts;
}
