namespace Plinth.Core;

/// <summary>Where on the camera's view a <see cref="CameraAnchor"/> keeps its object.</summary>
public enum CameraAnchorType
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
