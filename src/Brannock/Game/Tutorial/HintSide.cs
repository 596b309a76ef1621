namespace Brannock.Core;

/// <summary>The side of its target a screen hint's arrow and bubble sit on.</summary>
public enum HintSide
{
    Below,
    Above,
    Left,
    Right,
}
