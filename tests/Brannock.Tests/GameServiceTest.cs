using System.Diagnostics;
using Backend;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Sdk.GameBackend;

namespace Brannock.Tests;

/// <summary>
/// The shipped game over a game backend in the test's process, on a loopback port, as the desktop program runs it.
/// Frames wait only for what is out: a call's reply or a content fetch's answer, never for time.
/// </summary>
public abstract class GameServiceTest : GameHostTest
{
    private readonly IGameBackendClient _previous = GameBackendClient.Current;
    private readonly SemaphoreSlim _replies = new(0);
    private BackendHost? _service;

    /// <param name="clock">The device clock of every host of the test (the system's when none).</param>
    protected GameServiceTest(IDeviceClock? clock = null)
        : base(clock) =>
        _service = BackendHost.StartAsync(BackendOptions.Embedded(Folder)).GetAwaiter().GetResult();

    /// <summary>The game's title on the service.</summary>
    protected const string Title = "brannock";

    protected BackendHost Service => _service ?? throw new InvalidOperationException("The service was stopped.");

    protected GameBackendClient? Client { get; private set; }

    public override void Dispose()
    {
        GameBackendClient.Current = _previous;
        Client?.Dispose();
        StopService();
        _replies.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A copy of the shipped content, changed by <paramref name="change"/> (given the copy's folder), packed and
    /// published as an operator does with the content build tool; <paramref name="alter"/> may change a file's bytes
    /// on their way (given its key).
    /// </summary>
    protected PackedContent PublishContentUpdate(string version, Action<string>? change = null, Func<string, byte[], byte[]>? alter = null)
    {
        var shipped = AssetStoreOptions.ShippedContent().ContentRoot!;
        var folder = Path.Combine(Folder, "content-" + version);
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        change?.Invoke(folder);
        var packed = ContentPacker.Pack(folder, Plinth.PlayfabBundleProvider.PlayfabContent.PackOptions(version, shipped));
        foreach (var (key, content) in packed.InPublishOrder())
        {
            PutContent(key, alter?.Invoke(key, content) ?? content);
        }

        return packed;
    }

    /// <summary>Replaces a text in one content file of a copied folder; the text must be there.</summary>
    protected static void EditContent(string folder, string file, string from, string to)
    {
        var path = Path.Combine(folder, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    protected void PutContent(string key, byte[] content) => Service.Operator.PutContentAsync(Title, key, content).GetAwaiter().GetResult();

    /// <summary>The account's cloud copy as the service holds it ("save_data"); none before the first upload.</summary>
    protected string? StoredSave(string playerId) =>
        Task.Run(() => Service.Store.GetPlayerDataAsync(playerId, [PlayfabAuthManager.SaveDataKey])).Result.TryGetValue(PlayfabAuthManager.SaveDataKey, out var value)
            ? value.Value
            : null;

    /// <summary>Picks the directory's first user in the social platform's login dialog, as the player taps it.</summary>
    protected void ContinueAsSocialUser(Brannock.Testing.ScreenPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var choice = Sdk.Social.SocialLoginDialog.ContinuePrefix + "Ada Quarry";
        Drive(() => player.Shows(choice), 300);
        player.TapText(choice);
        Drive(() => Sdk.Social.SocialSdk.Current.Dialog == null && !App.Core!.GetModule<IWindowsManager>()!.IsShowingAnimation());
    }

    /// <summary>The service goes away, as a machine that is switched off.</summary>
    protected void StopService()
    {
        _service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _service = null;
    }

    /// <summary>A new process's client, then the boot; frames run while the service's replies come back.</summary>
    protected ICloudAuthentication BootAndLogIn()
    {
        Client?.Dispose();
        var client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = Service.BaseAddress,
            CallbackPoster = callback =>
            {
                Dispatcher.RunOnMainThread(callback);
                _replies.Release();
            },
        });
        Client = client;
        GameBackendClient.Current = client;
        // As the desktop program keeps it: downloaded content updates in the data folder.
        var content = AssetStoreOptions.ShippedContent();
        GameContent.Install(Host, new AssetStore(new AssetStoreOptions { ContentRoot = content.ContentRoot, DownloadCacheRoot = Path.Combine(Folder, "content-cache") }));
        Drive(() => App.Initialized && App.Core!.GetModule<ICloudAuthentication>() is { Connected.Value: true }, 400);
        return Assert.IsAssignableFrom<PlayfabAuthManager>(App.Core!.GetModule<ICloudAuthentication>());
    }

    /// <summary>
    /// Frames until the condition holds. While a call is out, it waits for its reply; while a content fetch is out,
    /// for its answer. The count of a call starts when it is made, so a worker that is slow to pick it up on a busy
    /// machine does not let the game's time-outs run first.
    /// </summary>
    protected void Drive(Func<bool> condition, int maxFrames = 600, float frame = 1f / 60f) =>
        Assert.True(DriveUntil(condition, maxFrames, frame), "the condition was not met in time");

    /// <summary>As <see cref="Drive"/>, answering whether the condition came to hold instead of failing.</summary>
    protected bool DriveUntil(Func<bool> condition, int maxFrames = 600, float frame = 1f / 60f)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            // A call counts as out until its reply is on the main thread's queue; the count can drop just after
            // the reply's signal, so the wait is on the count itself, with a generous bound.
            var waited = Stopwatch.StartNew();
            while (Client is { CallsInFlight: > 0 })
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "The service did not answer.");
                _replies.Wait(TimeSpan.FromMilliseconds(20));
            }

            var store = AssetStore.Current;
            while (store.FetchesInFlight > 0)
            {
                store.WaitForAnswer(TimeSpan.FromSeconds(1));
            }

            Host.Step(frame);
        }

        return condition();
    }
}
