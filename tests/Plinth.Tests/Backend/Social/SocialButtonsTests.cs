/*
 * Taps the social login and link buttons and checks their texts, checkmark and spinner. The
 * buttons are built before the application starts, so they have to bind themselves once the
 * modules exist. After a tap, Step advances the frames in which the social platform answers, and
 * Reply lets the backend's answers through. The platform, the modules and their start-up come from
 * the base class.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Facebook;
using Plinth.Playfab;
using Plinth.Utils.UI;
using Sdk.Social;

namespace Plinth.Tests.Backend.Social;

/// <summary>The social login and link buttons from their templates, bound to the real modules once the application has started.</summary>
public sealed class SocialButtonsTests : SocialServiceTest
{
    [Fact]
    public void TheLoginButtonShowsTheNameOnceItArrivesAndLogsOutOnTheNextTap()
    {
        var button = CloudTemplates.BuildLoginButton(Canvas());
        StartSocial();
        Assert.Equal(FacebookLoginButton.LoginKey, button.statusText!.Text);
        Assert.False(button.statusCheckmark!.ActiveSelf);

        // The platform's graph answers a frame late, as over a network.
        var queued = new Queue<Action>();
        // Set after the start, so what the platform posts from here on waits in the queue. The
        // login itself completes during Step, and the button can be seen logged in with its name
        // still loading.
        Sdk.CallbackPoster = queued.Enqueue;
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10001"));
        button.OnPointerClick(null!);
        Step(3, 0.001f);

        Assert.Equal(FacebookLoginButton.LogoutKey, button.statusText.Text);
        Assert.True(button.statusCheckmark.ActiveSelf);
        Assert.Equal(FacebookLoginButton.NameLoading, button.nameText!.Text);
        // Callbacks that add further callbacks are run too, until nothing is left.
        while (queued.Count > 0)
        {
            queued.Dequeue()();
        }

        Assert.Equal("Ada Quarry", button.nameText.Text);
        // The checks follow without a Step, so the logout must redraw the button within the tap.
        button.OnPointerClick(null!);
        Assert.Equal(FacebookLoginButton.LoginKey, button.statusText.Text);
        Assert.Equal(string.Empty, button.nameText.Text);
        Assert.Null(Social.Profile);
    }

    [Fact]
    public void ASecondTapOnlyHidesTheSpinnerAndTheLinkStillRedrawsTheButton()
    {
        var button = CloudTemplates.BuildLinkButton(Canvas());
        StartSocial();
        Assert.Equal(LinkFacebookButton.LinkKey, button.statusText!.Text);

        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10002"));
        button.OnPointerClick(null!);
        Assert.True(button.loadingIcon!.ActiveSelf);
        Assert.False(button.contentRoot!.ActiveSelf);
        // The link is still under way. This tap brings the content back but does not cancel the
        // request, which completes in the steps below.
        button.OnPointerClick(null!);
        Assert.False(button.loadingIcon.ActiveSelf);
        Assert.True(button.contentRoot.ActiveSelf);
        // The order follows the request: the platform's login answer comes first, and the backend
        // can then reply to the link made with it.
        Step(3, 0.001f);
        Reply();

        Assert.True(Link.IsLinked());
        Assert.Equal(LinkFacebookButton.UnlinkKey, button.statusText.Text);
        Assert.True(button.statusCheckmark!.ActiveSelf);
        Assert.Equal("Boris Drill", button.nameText!.Text);

        // Not connected: the unlink is refused, the spinner goes and the linked look stays.
        Auth.NotifyAboutDisconnect();
        button.OnPointerClick(null!);
        Assert.False(button.loadingIcon.ActiveSelf);
        Assert.Equal(LinkFacebookButton.UnlinkKey, button.statusText.Text);
    }

    [Fact]
    public void ABackendLoginThroughTheSocialTokenRedrawsTheLinkButton()
    {
        var button = CloudTemplates.BuildLinkButton(Canvas());
        StartSocial();
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10004"));
        Link.LinkAccount();
        Step(3, 0.001f);
        Reply();
        // Puts the button into its unlinked look although the account is linked, so the checks
        // below can pass only if the backend login redraws it.
        button.SetUnlinked();

        // No Step and no second answer are needed, because the social login made for the link is
        // still held.
        Link.Login();
        Reply();

        Assert.Equal(LinkFacebookButton.UnlinkKey, button.statusText!.Text);
        Assert.Equal("Dmitri Ore", button.nameText!.Text);
    }

    [Fact]
    public void WithoutItsModuleTheLinkButtonHidesAndTheLoginButtonStaysAsItIs()
    {
        var link = CloudTemplates.BuildLinkButton(Canvas());
        var login = CloudTemplates.BuildLoginButton(Canvas());
        // A marker text: a redraw of the login button would overwrite it.
        login.statusText!.Text = "as built";
        // Starts the cloud without the two social modules. The link button then hides its owner,
        // while the login button stays visible and its tap starts nothing.
        StartCloud(Config());
        Reply();

        Assert.False(link.Owner.ActiveSelf);
        login.OnPointerClick(null!);
        Assert.Equal("as built", login.statusText.Text);
        Assert.Equal(0, Sdk.LoginsStarted);
    }

    /// <summary>
    /// Gives the templates a parent with a Canvas component, as the root of the interface they are
    /// built under.
    /// </summary>
    private static RectTransform Canvas()
    {
        var root = SceneObject.CreateRect("Canvas");
        root.AddComponent<Canvas>();
        return root.RectTransform!;
    }
}
