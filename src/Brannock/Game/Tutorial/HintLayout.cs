using Engine;

namespace Brannock.Core;

/// <summary>
/// Where a screen hint's arrow and bubble go, in screen pixels: the side of the target, the two rectangles, and how
/// much of what the player has to read they cover (0 when nothing).
/// </summary>
public readonly record struct HintLayout(HintSide Side, Rect Arrow, Rect Bubble, float Cover);
