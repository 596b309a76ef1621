/*
 * Checks how the wallet balance moves between the cloud script's GetWallet reply, the stored
 * Wallet and the Credits value that listeners follow. Replies are queued before the call that uses
 * them, and each refresh takes the next one. A good reply replaces the cached balance, while a
 * failed or unreadable one leaves it in place.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Economy.Shop;

[Collection("Host")]
public sealed class WalletTests : ShopTest
{
    /// <summary>
    /// Looked up on each use, so after a Restart it gives the module of the new run.
    /// </summary>
    private IWalletManager Wallet => Plinth.Core.App.Core!.GetModule<IWalletManager>()!;

    [Fact]
    public void A_fresh_install_without_network_shows_0_and_stores_nothing()
    {
        StartWith(CloudScriptLink, WalletLink);

        Assert.Equal(0, Wallet.Credits.Value);
        Assert.False(Storage.Exists<Wallet>());
        // The call is made even though no reply is queued, and its failure stores no zero balance.
        Assert.Equal(["GetWallet"], FakeCloudScript.Calls);
    }

    [Fact]
    public void The_cached_balance_shows_offline_a_reply_replaces_it_and_a_broken_reply_keeps_it()
    {
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, """{"rubyCredits":120}"""));
        StartWith(CloudScriptLink, WalletLink);
        Assert.Equal(120, Wallet.Credits.Value);

        // The next start is offline: the saved 120 shows once the failed refresh settles.
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.NoInternet, string.Empty));
        Restart(CloudScriptLink, WalletLink);
        Assert.Equal(120, Wallet.Credits.Value);
        Assert.Equal(120, Storage.Load<Wallet>().rubyCredits);

        var notified = new List<int>();
        // Subscribed after the restart, so the list starts with the refresh that Resume sets off.
        Wallet.Credits.OnValueChanged += notified.Add;
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, """{"rubyCredits":150}"""));
        Boot.Resume();
        Assert.Equal(150, Storage.Load<Wallet>().rubyCredits);

        // A reply without the balance, and one that does not read, keep the cached 150.
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, """{"credits":0}"""));
        Wallet.Refresh();
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, "not json"));
        Wallet.Refresh();

        // Each settled refresh notifies, also when the balance stays the same: once for the new
        // 150 and once for each of the two unusable replies.
        Assert.Equal([150, 150, 150], notified);
        Assert.Equal(150, Storage.Load<Wallet>().rubyCredits);
        Assert.True(Logged(LogLevel.Error, "The reply of GetWallet holds no rubyCredits; the cached balance 150 is kept."));
    }

    [Fact]
    public void A_forced_balance_shows_and_is_stored_at_once_until_the_next_reply_replaces_it()
    {
        StartWith(CloudScriptLink, WalletLink);
        var notified = new List<int>();
        Wallet.Credits.OnValueChanged += notified.Add;

        // Takes effect with no reply queued: 200 is stored before the next line reads it.
        Wallet.ForceRefresh(200);
        Assert.Equal(200, Storage.Load<Wallet>().rubyCredits);
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, """{"rubyCredits":180}"""));
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, """{"rubyCredits":180}"""));
        Wallet.Refresh();
        Wallet.Refresh();

        // The second 180 changes nothing and is still reported, so listeners must cope with
        // repeats.
        Assert.Equal([200, 180, 180], notified);
        Assert.Equal(180, Storage.Load<Wallet>().rubyCredits);
    }
}
