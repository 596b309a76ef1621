/*
 * Checks the real loading screen on a bare engine host, without a boot or an application. Make
 * builds the canvas by hand, either with a slider and a version text or with neither, and the
 * tests then call the screen directly and step the host so that the bar can move.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Tests.App;

/// <summary>
/// Shares the collection of the boot tests, so the two classes never run hosts at the same time.
/// </summary>
[Collection("Host")]
public sealed class LoadingScreenTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bar_starts_at_0_eases_toward_the_progress_and_the_version_reads_v()
    {
        var screen = Make(withBar: true);
        // A leftover value of 0.9 makes the reset to 0 in Show visible.
        screen.loadingBar!.Value = 0.9f;
        screen.Owner.SetActive(false);

        Assert.Equal(PromiseState.Resolved, screen.Show().CurrentState);
        Assert.True(screen.Owner.ActiveSelf);
        Assert.Equal(0f, screen.loadingBar.Value);
        Assert.False(screen.loadingBar.Interactable);

        screen.SetVersion("0.1.0");
        screen.SetLoadProgress(0.8f);
        _host.Step(0.1f);
        // A frame of 0.1 s covers half of the remaining distance: 0 + 0.8 / 2 = 0.4, then 0.4 +
        // 0.4 / 2 = 0.6.
        Assert.Equal(0.4f, screen.loadingBar.Value, 5);
        _host.Step(0.1f);
        Assert.Equal(0.6f, screen.loadingBar.Value, 5);

        // A long frame moves the bar to the target and never past it.
        _host.Step(1f);
        Assert.Equal(0.8f, screen.loadingBar.Value, 5);
        Assert.Equal("v0.1.0", screen.versionText!.Text);
        // Looks at what was drawn, so the text must reach the renderer and not only the component.
        Assert.Contains(((RecordingRenderer)_host.Renderer).Texts, t => t.Text == "v0.1.0");

        screen.Hide();
        Assert.False(screen.Owner.ActiveSelf);
    }

    [Fact]
    public void A_screen_without_bar_or_text_still_shows_and_hides()
    {
        var screen = Make(withBar: false);

        screen.Show();
        screen.SetVersion("1");
        screen.SetLoadProgress(0.5f);
        _host.Step(0.1f);
        screen.Hide();

        Assert.False(screen.Owner.ActiveSelf);
    }

    private static LoadingScreen Make(bool withBar)
    {
        var root = SceneObject.CreateRect("Loading");
        root.AddComponent<Canvas>();
        var screen = root.AddComponent<LoadingScreen>();
        if (!withBar)
        {
            // Leaves loadingBar and versionText unset, so each call on the screen has to cope
            // without them.
            return screen;
        }

        var bar = SceneObject.CreateRect("Bar");
        bar.Transform.SetParent(root.Transform, false);
        bar.RectTransform!.SizeDelta = new Vector2(400f, 40f);
        var fill = SceneObject.CreateRect("Fill");
        fill.Transform.SetParent(bar.Transform, false);
        fill.AddComponent<Image>();
        screen.loadingBar = bar.AddComponent<Slider>();
        screen.loadingBar.FillRect = fill.RectTransform;
        var text = SceneObject.CreateRect("Version");
        text.Transform.SetParent(root.Transform, false);
        text.RectTransform!.SizeDelta = new Vector2(300f, 60f);
        screen.versionText = text.AddComponent<RichText>();
        return screen;
    }
}
