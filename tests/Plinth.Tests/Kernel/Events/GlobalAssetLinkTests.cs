/*
 * Reaches GlobalEvent and GlobalPromise assets through links made from their paths. The tests with
 * assets declare them, open the store and settle the preload before using a link. Two links to one
 * path play two users of the same asset, and what one does must show through the other. The other
 * tests use links without a path, where events do nothing and waiting on a promise fails.
 */
using System.Text.Json.Nodes;
using Engine;
using Plinth.Core;
using Plinth.Tests.Foundation.Assets;

namespace Plinth.Tests.Kernel.Events;

/// <summary>Global events and promises reached as content through their links.</summary>
[Collection("Host")]
public sealed class GlobalAssetLinkTests : AssetTest
{
    public GlobalAssetLinkTests()
    {
        AssetTypeRegistry.Register<GlobalEvent>();
        AssetTypeRegistry.Register<GlobalPromise>();
        AssetTypeRegistry.Register<EventArguments>();
    }

    [Fact]
    public void Every_link_to_an_event_asset_shares_one_listener_list_and_its_default_arguments()
    {
        Asset("Events/Args", typeof(EventArguments), null, "Prewarm");
        // The default arguments are stored as a link, a JSON object holding the other asset's
        // path. Both assets carry "Prewarm", so the one preload brings in both.
        Asset("Events/OnZoneOpened", typeof(GlobalEvent), Fields(("defaultArguments", new JsonObject { ["Path"] = "Events/Args" })), "Prewarm");
        OpenStore();
        Settle(AddrCache.PreloadAll("Prewarm"));

        var listening = Link.Create<GlobalEventLink>("Events/OnZoneOpened");
        var raising = Link.Create<GlobalEventLink>("Events/OnZoneOpened");
        EventArguments? seen = null;
        GlobalEventHandler handler = a => seen = a;

        listening.AddListener(handler);
        // The same handler through the second link is no second listener: one removal through
        // raising empties the list, and the removal through listening then finds nothing.
        raising.AddListener(handler);
        raising.Invoke();

        Assert.Same(AddrCache.GetAsset<EventArguments>("Events/Args"), seen);
        Assert.Same(seen, listening.Value!.DefaultArguments);
        Assert.Equal("OnZoneOpened", raising.Value!.Name);
        Assert.True(raising.RemoveListener(handler));
        Assert.False(listening.RemoveListener(handler));
    }

    [Fact]
    public void A_new_event_holds_the_null_link_and_an_unreadable_event_link_does_nothing()
    {
        var fresh = new GlobalEvent();
        Assert.Equal(Link.NULL, fresh.defaultArguments.GetPath());
        Assert.Null(fresh.DefaultArguments);

        var empty = new GlobalEventLink();
        // An event logs what its listeners throw, so had this handler been kept, the check for an
        // empty log would catch it.
        empty.AddListener(_ => throw new InvalidOperationException("never added"));
        empty.Invoke();
        empty.RemoveAllListeners();
        Assert.False(empty.RemoveListener(_ => { }));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Links_to_a_promise_asset_settle_and_wait_on_the_one_shared_promise()
    {
        Asset("Promises/TutorialDone", typeof(GlobalPromise), null, "Prewarm");
        OpenStore();
        Settle(AddrCache.PreloadAll("Prewarm"));

        var waiter = Link.Create<GlobalPromiseLink>("Promises/TutorialDone");
        var signaller = Link.Create<GlobalPromiseLink>("Promises/TutorialDone");
        var done = 0;
        var shared = waiter.Then(() => done++);

        signaller.Resolve();
        // The repeat must be ignored quietly: done stays at 1 and the error log read at the end
        // stays empty.
        signaller.Resolve();
        Assert.Equal(1, done);
        // Then and Always hand back the shared promise itself, not a new one per call, and a null
        // callback is accepted.
        Assert.Same(shared, signaller.Always(null));

        signaller.ResetPromise();
        Assert.Equal(PromiseState.Pending, waiter.Value!.State);
        var follower = Promise.Create();
        // Passing a promise to Then returns that promise and ties it to the shared one, so the
        // Reject below reaches follower.
        Assert.Same(follower, waiter.Then(follower));
        signaller.Reject(new InvalidOperationException("skipped"));
        Assert.Equal(PromiseState.Rejected, follower.CurrentState);
        Assert.Empty(Log.At(LogLevel.Error));
    }

    [Fact]
    public void Waiting_through_an_unreadable_promise_link_fails_instead_of_hanging()
    {
        var missing = new GlobalPromiseLink();
        Exception? failure = null;
        var always = 0;

        missing.Resolve();
        // The returned promise is already rejected and the failure callback gets the exception; a
        // pending promise would leave its waiters stuck.
        var result = missing.Then(null, e => failure = e);
        missing.Always(() => always++);
        var follower = Promise.Create();
        missing.Then(follower);

        Assert.Equal(PromiseState.Rejected, result.CurrentState);
        Assert.IsType<EntryPointNotFoundException>(failure);
        Assert.Equal(1, always);
        Assert.Equal(PromiseState.Rejected, follower.CurrentState);
    }
}
