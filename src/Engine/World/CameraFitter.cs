namespace Engine;

/// <summary>
/// Keeps a world width visible on the camera of its object as the window changes shape (portrait phones and wide
/// desktop windows alike), never showing less than <see cref="MinOrthographicSize"/> vertically.
/// </summary>
public sealed class CameraFitter : Behaviour
{
    public float WorldWidth { get; set; } = 10.8f;

    public float MinOrthographicSize { get; set; }

    protected internal override void OnEnable() => Fit();

    // Late, so a resize seen during the frame is applied before the frame draws.
    protected internal override void OnLateUpdate() => Fit();

    private void Fit() => GetComponent<Camera>()?.FitWidth(WorldWidth, MinOrthographicSize);
}
