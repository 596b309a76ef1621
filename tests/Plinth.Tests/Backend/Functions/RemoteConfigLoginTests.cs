/*
 * Checks that a login answered only after start-up has ended offline still brings the remote
 * configs in, and does so once. The scripted client holds the login back until the test answers
 * it.
 */
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Plinth.Tests.Backend.Cloud;

namespace Plinth.Tests.Backend.Functions;

/// <summary>The remote-configuration module's synchronisation at login, over the scripted backend client.</summary>
public sealed class RemoteConfigLoginTests : CloudTest
{
    static RemoteConfigLoginTests() => ModuleRegistry.Register(typeof(PlayfabConfigManager));

    [Fact]
    public void ALateFirstLoginSyncsTheConfigsOnce()
    {
        var tuning = Content.Asset<LinkTo<DataAsset>>("Configs/TuningConfig", DataAsset.CreateInstance<TuningConfig>());
        // Keeps the login pending, so the wait below ends by start-up giving up on it.
        Client.AutoLogin = false;
        Client.TitleData[nameof(TuningConfig)] = """{"speed":7}""";
        var init = StartCloud(Config(), ModuleLink.Create(typeof(PlayfabConfigManager), typeof(ICloudConfigManager), null, Content.Config("Configs/PlayfabConfigManagerConfig", new PlayfabConfigManagerConfig { configsToSync = [tuning] })));

        // The start-up login gets no answer in time: start-up ends offline, with the built-in values.
        StepUntil(() => init.CurrentState == PromiseState.Resolved, delta: 0.1f);
        // Still the built-in speed, and no title data was requested without a login.
        Assert.Equal(1, ((TuningConfig)tuning.Value!).speed);
        Assert.DoesNotContain("title TuningConfig", Client.Requests);

        Client.AnswerLogin();
        Step(3);

        Assert.True(Auth.Connected.Value);
        Assert.Equal(7, ((TuningConfig)tuning.Value!).speed);
        // One config request and one login in total: the late answer completes the first login
        // instead of starting another.
        Assert.Single(Client.Requests, "title TuningConfig");
        Assert.Single(Client.LoginRequests);
        Assert.Equal(7, Storage.Load<TuningConfig>()!.speed);
    }
}
