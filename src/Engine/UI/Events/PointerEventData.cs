using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a pointer event handler is told. The event system reuses one instance for its pointer, so a handler that
/// keeps something must copy it. Positions are screen pixels from the bottom-left corner, y up.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera that sees the hit canvas; none for screen-space overlay canvases.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>Mouse wheel movement for scroll events (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer (the hit graphic's object), none over no UI.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the pointer down (and may receive the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has taken the press over: the release is then no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>When false (set in OnInitializePotentialDrag), a drag starts with the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
}
