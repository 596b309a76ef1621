using System.Numerics;
using Engine;
using Engine.UI;

namespace Brannock.Testing;

/// <summary>
/// Plays a headless host the way a player does: finds what the last frame drew (a text run, a UI element or a world
/// object) and taps its screen position through the scripted input, then lets the tap be handled. Nothing is called on
/// the game directly, so a button that is hidden, covered or not wired fails the script as it would fail a player.
/// </summary>
public sealed class ScreenPlayer(EngineHost host, float frame = 1f / 60f)
{
    private RecordingRenderer Renderer => host.Renderer as RecordingRenderer
        ?? throw new InvalidOperationException("The host does not record its frames.");

    /// <summary>Every text run of the last frame, top to bottom, for failure messages.</summary>
    public string Screen => string.Join(" | ", Renderer.Texts.OrderByDescending(t => t.Position.Y).Select(t => t.Text).Distinct());

    /// <summary>Whether the last frame drew a run whose text is <paramref name="text"/> (or holds it, when not exact).</summary>
    public bool Shows(string text, bool exact = true) => Find(text, exact) != null;

    /// <summary>
    /// The centre of the last run drawn with the text; the last one drawn is the one on top (a shadow is drawn before
    /// its text, a window above the display after it).
    /// </summary>
    public Vector2? Find(string text, bool exact = true)
    {
        var texts = Renderer.Texts;
        for (var i = texts.Count - 1; i >= 0; i--)
        {
            var run = texts[i];
            if (exact ? run.Text == text : run.Text.Contains(text, StringComparison.Ordinal))
            {
                var size = Renderer.TextMeasurer.Measure(run.Text, run.FontSize, run.Bold);
                return run.Position + new Vector2(size.X / 2f, -Renderer.TextMeasurer.LineHeight(run.FontSize) / 2f);
            }
        }

        return null;
    }

    /// <summary>Taps the text as drawn; fails, naming what the screen shows, when it is not there.</summary>
    public void TapText(string text, bool exact = true)
    {
        var at = Find(text, exact) ?? throw new InvalidOperationException($"\"{text}\" is not on screen; it shows: {Screen}");
        TapAt(at);
    }

    /// <summary>
    /// Taps an object found through what owns it (a window's button, a station's world button): the middle of a UI
    /// element, or a world object where the main camera shows it.
    /// </summary>
    public void Tap(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!element.Owner.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{element.Owner.Name} is not shown; the screen shows: {Screen}");
        }

        TapAt(ScreenPosition(element));
    }

    /// <summary>
    /// Steps frames until the element stands still on screen (a list that scrolls to it, a window or a camera that
    /// glides), so a tap lands where it ends up; false when it did not settle within the frames.
    /// </summary>
    public bool WaitUntilSettled(Component element, int maxFrames = 240, int stillFrames = 6)
    {
        ArgumentNullException.ThrowIfNull(element);
        var last = ScreenPosition(element);
        var still = 0;
        for (var i = 0; i < maxFrames && still < stillFrames; i++)
        {
            host.Step(frame);
            var now = ScreenPosition(element);
            still = Vector2.DistanceSquared(now, last) < 0.25f ? still + 1 : 0;
            last = now;
        }

        return still >= stillFrames;
    }

    /// <summary>Where the element is on screen: the middle of a UI element, or a world object where the main camera shows it.</summary>
    public static Vector2 ScreenPosition(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.Transform is RectTransform rect)
        {
            return UIGeometry.ScreenRect(rect).Center;
        }

        var camera = Camera.Main ?? throw new InvalidOperationException("There is no camera.");
        return camera.WorldToScreenPoint(element.Transform.Position);
    }

    /// <summary>Taps a world object where the main camera shows it.</summary>
    public void TapWorld(Transform world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = Camera.Main ?? throw new InvalidOperationException("There is no camera.");
        TapAt(camera.WorldToScreenPoint(world.Position));
    }

    public void TapAt(Vector2 screen)
    {
        host.Script!.Tap(screen);
        host.Step(frame);
        host.Step(frame);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the frames.</summary>
    public bool WaitFor(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            host.Step(frame);
        }

        return condition();
    }

    /// <summary>Steps frames until the text is drawn.</summary>
    public void WaitForText(string text, int maxFrames = 600, bool exact = true)
    {
        if (!WaitFor(() => Shows(text, exact), maxFrames))
        {
            throw new InvalidOperationException($"\"{text}\" did not appear; the screen shows: {Screen}");
        }
    }
}
