namespace Engine.UI;

/// <summary>
/// Clips everything below this object (and its own graphic) to its rect on screen, for drawing and for hits:
/// a tap outside the rect never reaches what is clipped. Clips nest by intersection. Commands lying wholly outside
/// the clip are not sent at all.
/// </summary>
public sealed class RectMask : UIBehaviour;
