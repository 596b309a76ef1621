using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera looking down the z axis, y up. <see cref="OrthographicSize"/> is half the visible height
/// in world units; the width follows the screen's aspect.
/// </summary>
[ListedByHost]
public sealed class Camera : Behaviour
{
    private static Camera? _main;
    private Matrix4x4? _drawMatrix;

    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.03f, 0.04f, 0.09f);

    /// <summary>Cameras draw lowest depth first.</summary>
    public float Depth { get; set; }

    public float Aspect => ScreenHeight <= 0 ? 1f : ScreenWidth / (float)ScreenHeight;

    /// <summary>
    /// The enabled camera tagged "MainCamera" (the first such, by creation). Looked up when missing, kept while it
    /// lives; none when there is no such camera.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (_main is { IsActiveAndEnabled: true } && ReferenceEquals(_main.Owner.Host, EngineHost.Current))
            {
                return _main;
            }

            _main = EngineHost.Current?.Listed<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled && c.Owner.Tag == "MainCamera");
            return _main;
        }
    }

    /// <summary>
    /// Which object layers this camera draws, one bit per <see cref="SceneObject.Layer"/> (0..31); all by default.
    /// World drawables that are not components are always drawn.
    /// </summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Screen pixels per world unit: the screen height over the visible height.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0f ? 0f : ScreenHeight / (2f * OrthographicSize);

    /// <summary>Maps world points (z ignored) to screen pixels from the bottom-left corner, y up.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var p = Transform.Position;
            var k = PixelsPerUnit;
            return Matrix4x4.CreateTranslation(-p.X, -p.Y, 0f)
                * Matrix4x4.CreateScale(k, k, 1f)
                * Matrix4x4.CreateTranslation(ScreenWidth / 2f, ScreenHeight / 2f, 0f);
        }
    }

    /// <summary>The world-to-screen map, fixed for the length of a world draw so each drawable need not rebuild it.</summary>
    internal Matrix4x4 DrawMatrix => _drawMatrix ?? WorldToScreenMatrix;

    /// <summary>Whether the camera draws objects on the given layer.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Sets the size so that at least <paramref name="worldWidth"/> units are visible across the screen and at least
    /// <paramref name="minOrthographicSize"/> units above and below the centre, whatever the window's aspect.
    /// </summary>
    public void FitWidth(float worldWidth, float minOrthographicSize = 0f)
    {
        var forWidth = worldWidth > 0f ? worldWidth / (2f * Aspect) : 0f;
        var size = MathF.Max(forWidth, minOrthographicSize);
        if (size > 0f)
        {
            OrthographicSize = size;
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ScreenHeight <= 0 ? 0f : OrthographicSize * 2f / ScreenHeight;

    /// <summary>The visible world rectangle.</summary>
    public Rect ViewRect
    {
        get
        {
            var halfHeight = OrthographicSize;
            var halfWidth = halfHeight * Aspect;
            var p = Transform.Position;
            return new Rect(p.X - halfWidth, p.Y - halfHeight, halfWidth * 2f, halfHeight * 2f);
        }
    }

    private int ScreenWidth => Owner.Host.ScreenWidth;

    private int ScreenHeight => Owner.Host.ScreenHeight;

    /// <summary>A screen pixel (bottom-left origin) to the world point under it; z is the camera's.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = Transform.Position;
        var k = UnitsPerPixel;
        return new Vector3(p.X + ((screen.X - (ScreenWidth / 2f)) * k), p.Y + ((screen.Y - (ScreenHeight / 2f)) * k), p.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var k = UnitsPerPixel;
        return k == 0f ? Vector2.Zero : new Vector2(((world.X - p.X) / k) + (ScreenWidth / 2f), ((world.Y - p.Y) / k) + (ScreenHeight / 2f));
    }

    internal void BeginWorldDraw() => _drawMatrix = WorldToScreenMatrix;

    internal void EndWorldDraw() => _drawMatrix = null;
}
