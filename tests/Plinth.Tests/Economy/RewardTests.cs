/*
 * Grants funds and inventory rewards through RewardLink and checks the promise together with the
 * balance it should have changed. Each test builds a reward asset, registers it under an address
 * and calls AddReward on the link, with Settled giving the promise's final state.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.SharedData.Inventory;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class RewardTests : EconomyTest
{
    [Fact]
    public void A_funds_reward_describes_its_short_amount_and_adds_it_exactly()
    {
        UseFakeLocalization();
        var gold = Currency("Funds/Gold", descriptionKey: "#gold_reward");
        var asset = DataAsset.CreateInstance<FundsReward>();
        asset.source = gold;
        asset.amount = 1500;
        var reward = Asset<RewardLink>("Rewards/Gold", asset);

        // The description shortens 1500 to 1,5K, while GetAmount and the credited balance keep the
        // exact number.
        Assert.Equal("#gold_reward:1,5K", reward.Value!.GetDescription());
        Assert.Equal(new BigNumber(1500), reward.Value.GetAmount());
        Assert.Equal(PromiseState.Resolved, Settled(reward.AddReward()));
        Assert.Equal(new BigNumber(1500), gold.Value!.Amount.Value);
    }

    [Fact]
    public void An_item_reward_grants_one_by_default_and_resolves_after_the_amount_changed()
    {
        var ore = Asset<InventoryItemLink>("Items/Ore", DataAsset.CreateInstance<InventoryItem>());
        var asset = DataAsset.CreateInstance<InventoryItemReward>();
        asset.item = ore;
        asset.descKey = "#ore";
        var reward = Asset<RewardLink>("Rewards/Ore", asset);
        var seen = new List<BigNumber>();

        // The callback records the item count when the first grant resolves. It must see 1: a
        // promise resolved before the change would record 0. The reward's amount is never set, so
        // 1 is the default.
        reward.AddReward().Done(() => seen.Add(ore.Value!.Amount.Value));
        Settled(reward.AddReward());

        Assert.Equal("#ore", reward.Value!.GetDescription());
        Assert.Equal([new BigNumber(1)], seen);
    }

    [Fact]
    public void Rewards_whose_asset_or_currency_does_not_load_reject_and_grant_nothing()
    {
        var empty = new RewardLink();
        Assert.Equal(PromiseState.Rejected, Settled(empty.AddReward()));

        // Here the reward asset itself loads and only its currency is missing, which must also
        // reject.
        var asset = DataAsset.CreateInstance<FundsReward>();
        asset.source = Link.Create<FundsSourceLink>("Funds/Missing");
        asset.amount = 10;
        var reward = Asset<RewardLink>("Rewards/Broken", asset);
        Assert.Equal(PromiseState.Rejected, Settled(reward.AddReward()));
    }
}
