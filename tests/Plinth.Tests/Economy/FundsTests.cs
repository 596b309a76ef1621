/*
 * Checks amounts of currencies and inventory items: how they change, whom they notify and how they
 * outlive a restart. Tests get an item through Currency or Bound, change it, and where saving
 * matters call WriteSaveToDisk before Restart. Changes stay in memory until that write, so the
 * order of these calls decides which amount comes back.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class FundsTests : EconomyTest
{
    [Fact]
    public void A_new_item_starts_from_its_initial_amount_and_that_record_is_written_with_the_first_save()
    {
        var gold = Currency("Funds/Gold", initial: 250);

        Assert.Equal(new BigNumber(250), gold.Value!.Amount.Value);
        Assert.Same(gold, gold.Value.Link);
        Storage.WriteSaveToDisk();

        var stored = Json.Decompress(Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID)!);
        // The initial amount is stored although nothing changed it, and it is written as a string.
        Assert.Contains("InventoryItemState, Plinth.Core\",\"link\":{\"Path\":\"Funds/Gold\"},\"amount\":{\"stringValue\":\"250\"}}", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_change_notifies_every_listener_and_a_refused_take_notifies_none()
    {
        var item = Bound("Items/Ore", initial: 10);
        var first = new List<BigNumber>();
        var second = new List<(BigNumber Old, BigNumber New)>();
        item.Amount.OnValueChanged += first.Add;
        item.Amount.OnValueChangedDelta += (o, n) => second.Add((o, n));

        item.Add(5);
        item.Add(0);
        Assert.True(item.Take(15));
        Assert.False(item.Take(1));

        // Adding 0 still notifies with 15, so listeners cannot assume that the value differs. The
        // refused take at the end adds no entry.
        Assert.Equal([15, 15, 0], first.Select(v => (int)v.Value));
        Assert.Equal([(10, 15), (15, 15), (15, 0)], second.Select(p => ((int)p.Old.Value, (int)p.New.Value)));
    }

    [Fact]
    public void A_negative_add_lowers_the_amount_even_below_zero_and_a_negative_take_is_refused()
    {
        var item = Bound("Items/Ore", initial: 3);
        var notified = 0;
        item.Amount.OnValueChanged += _ => notified++;

        item.Add(-5);
        Assert.Equal(new BigNumber(-2), item.Amount.Value);
        Assert.False(item.Take(-5));

        Assert.Equal(new BigNumber(-2), item.Amount.Value);
        // Only the add notifies (3 - 5 = -2); the negative take logs an error and leaves the
        // amount alone.
        Assert.Equal(1, notified);
        Assert.Single(Log.At(LogLevel.Error));
    }

    [Fact]
    public void Withdraw_is_settled_when_it_returns()
    {
        var gold = Currency("Funds/Gold", initial: 7);
        var funds = gold.Value!;

        bool? paid = null;
        funds.Withdraw(8).Done(r => paid = r);
        // The callback has already run, so callers may read the result straight after Done. The
        // refused 8 takes nothing, which leaves the full 7 for the next call.
        Assert.False(paid);
        funds.Withdraw(7).Done(r => paid = r);
        Assert.True(paid);
        Assert.Equal(new BigNumber(0), funds.Amount.Value);
    }

    [Fact]
    public void The_amount_survives_a_save_and_a_restart_and_later_changes_wait_for_the_next_save()
    {
        var item = Bound("Items/Ore", initial: 1);
        item.Add(41);
        Storage.WriteSaveToDisk();
        item.Add(100);

        Restart();

        // 1 + 41 = 42 was saved and the later 100 is lost. The initial amount of 1 is not applied
        // again, because a record exists.
        Assert.Equal(new BigNumber(42), Bound("Items/Ore", initial: 1).Amount.Value);
    }

    [Fact]
    public void An_imported_raw_save_shows_its_amounts_and_the_old_amount_never_comes_back()
    {
        var item = Bound("Items/Ore");
        item.Add(500);
        Storage.WriteSaveToDisk();
        var imported = Storage.GetRawCompressedSave();
        item.Take(497);
        Storage.WriteSaveToDisk();

        Storage.LoadRawSave(imported);
        // The live item had dropped to 3 and has to show the imported 500 without being bound
        // again.
        Assert.Equal(new BigNumber(500), item.Amount.Value);
        item.Add(1);
        Storage.WriteSaveToDisk();

        Restart();
        // 500 + 1 = 501; an item still writing to its old record would have brought back 4.
        Assert.Equal(new BigNumber(501), Bound("Items/Ore").Amount.Value);
    }

    [Fact]
    public void A_second_link_keeps_the_first_link_and_its_record()
    {
        var item = Bound("Items/Ore", initial: 9);

        // The item is already bound, so this link is ignored and the 9 + 1 = 10 is saved under the
        // first.
        item.SetLink(Link.Create<InventoryItemLink>("Items/Other"));
        item.Add(1);
        Storage.WriteSaveToDisk();

        Assert.Equal("Items/Ore", item.Link!.GetPath());
        Assert.False(Storage.Exists<Plinth.Core.SharedData.Inventory.InventoryItemState>(Link.Create<InventoryItemLink>("Items/Other")));
        Assert.Equal(new BigNumber(10), Storage.Load<Plinth.Core.SharedData.Inventory.InventoryItemState>(item.Link)!.amount);
    }
}
