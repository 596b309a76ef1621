using System.Numerics;
using Brannock.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A fresh host with a 540x960 screen and helpers for canvases whose units are pixels (no scaler), so a rect placed
/// at (x, y) under the root is at (x, y) on screen.
/// </summary>
public abstract class UiFixture : IDisposable
{
    private readonly TestHost _test = new();

    protected UiFixture()
    {
        Host.ScreenWidth = 540;
        Host.ScreenHeight = 960;

        // The pointer starts off screen, so nothing is hovered until a test moves it.
        Host.Input.SetPointerPosition(new Vector2(-100, -100));
    }

    protected EngineHost Host => _test.Host;

    protected CaptureLogSink Log => _test.Log;

    protected RecordingRenderer Renderer => (RecordingRenderer)Host.Renderer;

    protected ScriptedInput Script => Host.Script!;

    protected UISystem Ui => UISystem.For(Host);

    public void Dispose()
    {
        _test.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = SceneObject.CreateRect(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child placed by its bottom-left corner in the parent's bottom-left-based space.</summary>
    protected static RectTransform Place(Component parent, string name, float x, float y, float w, float h)
    {
        var obj = SceneObject.CreateRect(name);
        var rt = obj.RectTransform!;
        rt.SetParent(parent.Transform, worldPositionStays: false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    protected static Image PlaceImage(Component parent, string name, float x, float y, float w, float h, bool raycastTarget = true)
    {
        var image = Place(parent, name, x, y, w, h).Owner.AddComponent<Image>();
        image.RaycastTarget = raycastTarget;
        return image;
    }

    protected void Frame(float dt = 1f / 60f) => Host.Step(dt);

    protected void Tap(float x, float y)
    {
        Script.Tap(new Vector2(x, y));
        Frame();
    }

    protected IReadOnlyList<object> Commands => Renderer.LastFrame;
}
