/*
 * Loads a config object from the title data of a service running on loopback, and checks what is
 * overwritten, saved or left alone. Each test sets its entry before StartOnline, which steps
 * replies until the module exists and the login is through; Settle then handles replies until the
 * load has ended. The offline test swaps in a client that reaches nothing.
 */
using Plinth.Core;
using Plinth.Playfab;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Functions;

/// <summary>The remote-configuration module over the real service's title data.</summary>
public sealed class RemoteConfigTests : LoopbackServiceTest
{
    static RemoteConfigTests() => ModuleRegistry.Register(typeof(PlayfabConfigManager));

    private ModuleLink ConfigsLink => ModuleLink.Create(typeof(PlayfabConfigManager), typeof(ICloudConfigManager), null, Content.Config("Configs/PlayfabConfigManagerConfig", new PlayfabConfigManagerConfig { enableDebugLog = true }));

    private ICloudConfigManager Configs => Plinth.Core.App.Core!.GetModule<ICloudConfigManager>()!;

    [Fact]
    public void APartialEntryChangesOnlyTheFieldsItNamesAndIsKeptAsTheSavedCopy()
    {
        SetTitleData(nameof(TuningConfig), """{"speed":7,"unknown":3}""");
        StartOnline();
        var config = new TuningConfig();

        // The entry names speed and a field the type lacks; label and rates keep their built-in
        // values, and the merged object is saved.
        Settle(Configs.LoadConfig(config));

        Assert.Equal(7, config.speed);
        Assert.Equal("built-in", config.label);
        Assert.Equal([0.5f], config.rates);
        Assert.Equal(7, Storage.Load<TuningConfig>()!.speed);
        Assert.True(Logged(Engine.LogLevel.Info, "Config loaded") || Count(Engine.LogLevel.Error, "malformed") == 0);
    }

    /// <summary>
    /// The rows are a text for a number, an object for an array, a cut-off object and an array at
    /// the root. In the first three the valid label comes first, so a load that applied fields as
    /// it read them would show up as a changed label.
    /// </summary>
    [Theory]
    [InlineData("""{"label":"changed","speed":"fast"}""")]
    [InlineData("""{"label":"changed","rates":{"a":1}}""")]
    [InlineData("""{"label":"changed",""")]
    [InlineData("""["label"]""")]
    public void AMalformedEntryChangesNothingAndLogsOneError(string entry)
    {
        SetTitleData(nameof(TuningConfig), entry);
        StartOnline();
        var config = new TuningConfig();

        Settle(Configs.LoadConfig(config));

        Assert.Equal("built-in", config.label);
        Assert.Equal(1, config.speed);
        // A rejected entry must not be saved either, or a later offline start would load it.
        Assert.False(Storage.Exists<TuningConfig>());
        Assert.Equal(1, Count(Engine.LogLevel.Error, "The remote config of type TuningConfig is malformed"));
    }

    [Fact]
    public void ATypeNamedInTheEntryIsNeverResolvedSoTheEntryDoesNotRead()
    {
        // The type name on rates wraps the list in an object, which does not read as a float
        // array, so the whole entry is refused, including its valid label.
        SetTitleData(nameof(TuningConfig), """{"$type":"System.IO.FileInfo, System.IO.FileSystem","label":"plain","rates":{"$type":"System.Collections.Generic.List`1[[System.Single]], System.Private.CoreLib","$values":[2]}}""");
        StartOnline();
        var config = new TuningConfig();

        Settle(Configs.LoadConfig(config));
        var read = Settle(Configs.LoadConfig<TuningConfig>());

        Assert.Equal("built-in", config.label);
        Assert.Equal([0.5f], config.rates);
        Assert.Null(read);
    }

    [Fact]
    public void OfflineTheSavedCopyIsUsedAndTheLoadSettles()
    {
        StartOnline();
        Storage.Save(new TuningConfig { speed = 9, label = "remembered" });
        // Nothing is expected to listen on this port, so the login fails. The client replaces the
        // current one before the disconnect is announced, so that any new login goes to it.
        using var offline = new GameBackendClient(new GameBackendClientOptions { BaseAddress = new Uri("http://127.0.0.1:1/") });
        offline.SetTitleId("T1");
        GameBackendClient.Current = offline;
        Auth.NotifyAboutDisconnect();
        var config = new TuningConfig();
        var settled = false;

        Configs.LoadConfig(config).Always(() => settled = true);
        // Steps frames instead of using ReplyUntil, because this client was not made by NewClient
        // and so never signals the reply counter that Reply waits on.
        StepUntil(() => settled, bound: 2000, delta: 0.01f);

        Assert.Equal(9, config.speed);
        Assert.Equal("remembered", config.label);
        Assert.True(Logged(Engine.LogLevel.Info, "Cannot login, using default config of type TuningConfig"));
    }

    private void StartOnline()
    {
        StartCloud(Config(), ConfigsLink);
        ReplyUntil(() => Plinth.Core.App.Core?.GetModule<ICloudConfigManager>() != null && Auth.Connected.Value);
    }

    /// <summary>
    /// Always fires on rejection as well, so a failed load also ends the wait.
    /// </summary>
    private void Settle(IPromise promise)
    {
        var done = false;
        promise.Always(() => done = true);
        ReplyUntil(() => done);
    }

    /// <summary>
    /// Goes through Await, which listens only for success: a rejected promise fails the test as not
    /// settled.
    /// </summary>
    private T Settle<T>(IPromise<T> promise) => Await(promise);
}
