/*
 * Exercises ScreenInfo on its own: the safe area it reports, when it raises Changed, and how it
 * treats a listener that throws. Each test builds a fresh ScreenInfo and changes it through its
 * size, safe area and Dpi. The last one also captures the log, where the listener's exception must
 * appear.
 */
namespace Engine.Tests.Device;

[Collection("Host")]
public sealed class ScreenInfoTests
{
    [Fact]
    public void SafeAreaFollowsTheScreenUntilSet()
    {
        var screen = new ScreenInfo(1080, 2400);
        Assert.Equal(new Rect(0, 0, 1080, 2400), screen.SafeArea);

        screen.SetSize(800, 600);
        Assert.Equal(new Rect(0, 0, 800, 600), screen.SafeArea);

        // Once assigned, the area stays 800x560 through the resize to 1024x768; only the reset
        // ties it to the screen again.
        screen.SafeArea = new Rect(0, 0, 800, 560);
        screen.SetSize(1024, 768);
        Assert.Equal(new Rect(0, 0, 800, 560), screen.SafeArea);

        screen.ResetSafeArea();
        Assert.Equal(new Rect(0, 0, 1024, 768), screen.SafeArea);
    }

    [Fact]
    public void ChangedIsRaisedOncePerRealChange()
    {
        var screen = new ScreenInfo(1080, 2400);
        var raised = 0;
        screen.Changed += _ => raised++;

        screen.SetSize(1080, 2400);
        screen.SafeArea = new Rect(0, 0, 1080, 2400);
        screen.Dpi = 300f;
        Assert.Equal(0, raised);

        // Three of these four raise: the repeated safe area equals the current one and is silent.
        screen.SetSize(1080, 2280);
        screen.SafeArea = new Rect(0, 0, 1080, 2200);
        screen.SafeArea = new Rect(0, 0, 1080, 2200);
        screen.Width = 1000;
        Assert.Equal(3, raised);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillHear()
    {
        using var log = new LogCapture();
        var screen = new ScreenInfo();
        var heard = false;
        screen.Changed += _ => throw new InvalidOperationException("listener broke");
        screen.Changed += _ => heard = true;

        screen.SetSize(640, 480);

        Assert.True(heard);
        Assert.True(log.Contains(LogLevel.Exception, "listener broke"));
    }
}
