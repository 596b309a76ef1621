/*
 * Supplies windows that record what is done to them, and a builder for the objects they sit on.
 * Build puts the window on a new root and, on request, adds a close button and a ProgressRecorder.
 * The window then logs its show and hide hooks in Calls, while the recorder logs the animation
 * values.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Tests.Windows;

/// <summary>A window that writes down its hooks.</summary>
public class TestWindow : Window
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Build adds the recorder only when animated is true, so a window built without it has none
    /// here.
    /// </summary>
    public ProgressRecorder? Recorder => Owner.GetComponent<ProgressRecorder>();

    /// <summary>
    /// Counted apart from Calls, which therefore holds show and hide hooks alone.
    /// </summary>
    public int WarmUps { get; private set; }

    public override void WarmUp() => WarmUps++;

    public override void OnStartShowing() => Calls.Add("start-show");

    public override void OnShown() => Calls.Add("shown");

    public override void OnStartHiding() => Calls.Add("start-hide");

    public override void OnHidden() => Calls.Add("hidden");
}

public sealed class WindowA : TestWindow;

public sealed class WindowB : TestWindow;

public sealed class WindowC : TestWindow;

public sealed class PopUpP : TestWindow;

public sealed class PopUpQ : TestWindow;

public sealed class PopUpR : TestWindow;

/// <summary>Marked to be made when the manager starts.</summary>
[WarmUpInstance]
public sealed class WarmWindow : TestWindow;

/// <summary>An appear animation that writes down every value it is given.</summary>
public sealed class ProgressRecorder : Behaviour, IAppearAnimationHandler
{
    /// <summary>
    /// Values are appended in order of arrival and not cleared here, so a second showing continues
    /// after the first.
    /// </summary>
    public List<float> Shows { get; } = new();

    public List<float> Hides { get; } = new();

    public void ProcessShowing(float timeNormalized) => Shows.Add(timeNormalized);

    public void ProcessHiding(float timeNormalized) => Hides.Add(timeNormalized);
}

public static class TestWindows
{
    public static SceneObject Build<T>(bool full, bool topBar, bool close, bool animated, CanvasType canvas = CanvasType.Window)
        where T : Window, new()
    {
        // The root takes the type's name, so Build<WindowA> gives an object named "WindowA".
        var root = SceneObject.CreateRect(typeof(T).Name);
        var window = root.AddComponent<T>();
        window.isFullScreen = full;
        window.showTopBar = topBar;
        window.canvasType = canvas;
        if (close)
        {
            var button = SceneObject.CreateRect("Close");
            button.Transform.SetParent(root.Transform, worldPositionStays: false);
            window.closeButton = button.AddComponent<Button>();
        }

        if (animated)
        {
            root.AddComponent<ProgressRecorder>();
            window.animationHandler.SceneObject = root;
        }

        return root;
    }
}
