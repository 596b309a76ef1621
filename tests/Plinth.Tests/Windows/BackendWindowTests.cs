/*
 * Drives the consent window and the app redirect window through the window manager and checks what
 * they answer or open. The constructor registers a builder for each window under its type's
 * address, so that Show can find a template for it. Each test then shows a window, lets it settle,
 * works its fields or click handlers and reads the promise or the recorded URLs.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.PrivacyPolicy;
using Plinth.Utils.UI;

namespace Plinth.Tests.Windows;

/// <summary>The consent and app redirect windows from their shipped templates.</summary>
[Collection("Host")]
public sealed class BackendWindowTests : WindowsTest
{
    public BackendWindowTests()
    {
        _ = Manager;
        Content.Template<WindowLink>(typeof(PrivacyPolicyWindow).ToAddress(), BackendTemplates.BuildPrivacyPolicy);
        Content.Template<WindowLink>(typeof(AppRedirectWindow).ToAddress(), BackendTemplates.BuildAppRedirect);
        Frames(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AcceptIsEnabledOnlyWhileTheToggleIsOnAndAnswersTrue(bool onByDefault)
    {
        var answer = Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args(onByDefault, "Read {0}"));
        Settle();
        var window = ValueOf(Manager.GetWindow<PrivacyPolicyWindow>());

        Assert.Equal("Read {0}", window.privacyText!.Text!.Text);
        Assert.Equal(onByDefault, window.acceptButton!.Interactable);
        // One toggle must flip the button whichever way the case starts: on becomes off, off
        // becomes on.
        window.agreementToggle!.Toggle();
        Assert.Equal(!onByDefault, window.acceptButton.Interactable);
        // The case that started on has just been switched off, so it needs a second toggle; both
        // cases then accept with the toggle on.
        if (onByDefault)
        {
            window.agreementToggle.Toggle();
        }

        window.OnAccepClick();
        Settle();

        Assert.True(ValueOf(answer));
        Assert.False(window.IsShown);
    }

    [Fact]
    public void DenyOrAnyOtherCloseAnswersFalse()
    {
        var denied = Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args(true, "m"));
        Settle();
        ValueOf(Manager.GetWindow<PrivacyPolicyWindow>()).OnDenyClick();
        Settle();
        var closed = Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args(true, "m"));
        Settle();
        // Neither button is clicked here, so the false answer has to come from the closing itself.
        Manager.HideAll();
        Settle();

        Assert.False(ValueOf(denied));
        Assert.False(ValueOf(closed));
    }

    [Theory]
    [InlineData("com.brannock.next", "https://play.google.com/store/apps/details?id=com.brannock.next")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void TheStoreButtonOpensOnlyAPackagesStorePage(string id, string? expected)
    {
        var urls = new RecordingUrlOpener();
        // The recorder has to replace the device's opener before the click, or nothing would be
        // recorded.
        Host.Device.Urls = urls;
        var window = Manager.Show<AppRedirectWindow>();
        Settle();
        AppRedirectWindow? shown = null;
        window.Done(w => shown = w);

        shown!.newBundleId = id;
        shown.OnOpenStoreClick();

        // A null expectation means an empty list, not a list holding null: for
        // "javascript:alert(1)" and for the empty id no URL may be opened.
        Assert.Equal(expected == null ? [] : [expected], urls.Opened);
    }
}
