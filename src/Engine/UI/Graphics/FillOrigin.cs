namespace Engine.UI;

/// <summary>The edge a fill grows from: Start is the left (horizontal) or bottom (vertical) edge, End the opposite.</summary>
public enum FillOrigin
{
    Start,
    End,
}
