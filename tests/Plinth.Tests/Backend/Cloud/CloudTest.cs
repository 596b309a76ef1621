using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Plinth.Tests.App;
using Plinth.Tests.Modules;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>
/// The application with the core modules, the web-request module and the backend account over a scripted client;
/// the advertising identifier, the client and the URL opener are the test's and are put back afterwards.
/// </summary>
[Collection("Host")]
public abstract class CloudTest : AppTest
{
    private readonly IGameBackendClient _previousClient = GameBackendClient.Current;
    private readonly Action<Action<string, string>> _previousAdvertisingId = DeviceIdentifiers.RequestAdvertisingIdentifier;
    private TestContent? _content;

    static CloudTest() => ModuleRegistry.Register(typeof(PlayfabAuthManager), typeof(RecordedAuthManager), typeof(global::Plinth.Network.NetworkManager), typeof(global::Plinth.PrivacyPolicy.PrivacyPolicyProvider));

    protected CloudTest()
    {
        RecordedAuthManager.Last = null;
        Client = new FakeBackendClient();
        GameBackendClient.Current = Client;
        Host.Device.Urls = Urls;
    }

    internal FakeBackendClient Client { get; set; }

    protected RecordingUrlOpener Urls { get; } = new();

    protected PlayfabAuthManager Auth => RecordedAuthManager.Last!;

    protected ISaveStorage Storage => TestApp.Main.Storage!;

    internal TestContent Content => _content ??= new TestContent(Host);

    public override void Dispose()
    {
        base.Dispose();
        _content?.Dispose();
        GameBackendClient.Current = _previousClient;
        DeviceIdentifiers.RequestAdvertisingIdentifier = _previousAdvertisingId;
        GC.SuppressFinalize(this);
    }

    protected static PlayfabConfig Config(bool validate = false, string titleId = "T1") =>
        new() { titleId = titleId, validateProductionBundleId = validate, enableDebugLog = true };

    protected ModuleLink AuthLink(PlayfabConfig config) =>
        ModuleLink.Create(typeof(RecordedAuthManager), typeof(ICloudAuthentication), null, Content.Config("Configs/PlayfabConfig", config));

    protected static ModuleLink NetLink => ModuleLink.Create(typeof(global::Plinth.Network.NetworkManager), typeof(INetworkManager), null, null);

    /// <summary>Starts the application with the account module (and any other links); frames run as far as start-up goes.</summary>
    protected IPromise StartCloud(PlayfabConfig config, params ModuleLink[] more)
    {
        var init = TestApp.Create(new BundleBoot(), new EngineLogger(), new ListManifest([.. Links.Core, NetLink, .. more, AuthLink(config)]), debugMode: false);
        for (var i = 0; i < 20 && Plinth.Core.App.State == AppState.Loading; i++)
        {
            Step();
        }

        return init;
    }

    /// <summary>Frames of real time until the condition holds.</summary>
    protected void StepUntil(Func<bool> condition, int bound = 600, float delta = 0.1f)
    {
        for (var i = 0; i < bound && !condition(); i++)
        {
            Step(1, delta);
        }

        Assert.True(condition(), "The condition did not hold within " + bound + " frames.");
    }
}
