/*
 * Plays the settings window's progress reset from end to end. The first pass cancels the dialog
 * and checks that gems and cloud copy survive; the second confirms it and checks that the copy is
 * gone, that a quit was requested and that the restarted game holds fewer gems. The steps build on
 * each other: the upload must finish before either pass, and the restart only proves something
 * after the confirmed reset.
 */
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

/// <summary>The settings' reset, played by taps over a logged-in game with a cloud copy.</summary>
[Collection("Host")]
public sealed class ResetProgressTests : GameServiceTest
{
    [Fact]
    public void Reset_asks_first_naming_every_copy_it_deletes_and_only_yes_deletes_them()
    {
        var auth = BootAndLogIn();
        ClaimStartGift();
        var gems = Root.Main.Game!.HardFunds.Amount.Value;
        Assert.True(gems > 0);
        // The upload is a promise, so frames run until it leaves Pending. Without a copy stored
        // here, the later check for an empty one would prove nothing.
        var upload = auth.UploadSaveStorageData();
        Drive(() => upload.CurrentState != PromiseState.Pending);
        Assert.False(string.IsNullOrEmpty(CloudCopy(auth)));
        var player = new ScreenPlayer(Host);
        Root.Main.Windows!.Show<SettingsWindow>();
        Drive(() => Root.Main.Windows.GetTopWindow() is SettingsWindow { IsShown: true } && !Root.Main.Windows.IsShowingAnimation());

        player.TapText("Reset progress");
        player.WaitFor(() => Root.Main.Windows.GetTopWindow() is DialogWindow { IsShown: true });
        var dialog = (DialogWindow)Root.Main.Windows.GetTopWindow()!;
        Assert.Contains("the save on this computer, its backup and the cloud copy", dialog.messageText!.Text, StringComparison.Ordinal);
        Assert.True(player.Shows("Reset all progress?"), player.Screen);
        player.TapText("Cancel");
        Drive(() => Root.Main.Windows.GetTopWindow() is SettingsWindow { IsShown: true });
        // Gives a delayed quit or deletion 120 frames to show itself before the checks that
        // cancelling changed nothing.
        StepFrames(120);
        Assert.False(Host.QuitRequested);
        Assert.Equal(gems, Root.Main.Game.HardFunds.Amount.Value);
        Assert.False(string.IsNullOrEmpty(CloudCopy(auth)));

        player.TapText("Reset progress");
        player.WaitFor(() => Root.Main.Windows.GetTopWindow() is DialogWindow { IsShown: true });
        player.TapText("Reset");
        Drive(() => Host.QuitRequested);
        Assert.True(string.IsNullOrEmpty(CloudCopy(auth)));

        Host.Step(1f / 60f);
        Restart();
        BootAndLogIn();
        // The start gift is not claimed again after the restart, so a wiped save shows as a
        // balance below the one noted earlier.
        Assert.True(Root.Main.Game!.HardFunds.Amount.Value < gems);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    private string? CloudCopy(ICloudAuthentication auth)
    {
        string? copy = null;
        var read = auth.GetSaveStorageData();
        read.Done(value => copy = value);
        Drive(() => read.CurrentState != PromiseState.Pending);
        return copy;
    }
}
