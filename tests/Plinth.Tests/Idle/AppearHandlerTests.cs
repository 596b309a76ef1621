/*
 * Checks that appear handlers switch ShouldBeOffered when the running game meets their condition.
 * Each test builds a world, starts the idle module, creates a handler, fills in its fields and
 * then calls Init. Later unlocks and purchases go through the module or its zone, and the handler
 * has to follow them without another call.
 */
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class AppearHandlerTests : IdleModuleTest
{
    [Fact]
    public void A_zone_handler_is_set_when_its_zone_is_unlocked_and_at_start_when_it_already_is()
    {
        World();
        Reef.Value!.unlockPrice = SoftPrice.CloneWithAmount(5);
        var module = StartModule();
        var reef = DataAsset.CreateInstance<UnlockZoneAppearHandler>();
        reef.zone = Reef;
        var quarry = DataAsset.CreateInstance<UnlockZoneAppearHandler>();
        quarry.zone = Quarry;
        var sets = new List<bool>();
        reef.ShouldBeOffered.OnValueChanged += sets.Add;

        // The list is attached before Init, so it also catches the false that a locked zone
        // reports.
        reef.Init(null!);
        quarry.Init(null!);
        Assert.True(quarry.ShouldBeOffered.Value);
        Assert.Equal([false], sets);

        Assert.True(Result(module.UnlockZone(Reef)));
        Assert.Equal([false, true], sets);
    }

    [Theory]
    [InlineData(FactoryAppearHandler.Action.Purchase, false, true)]
    [InlineData(FactoryAppearHandler.Action.Unlock, false, false)]
    [InlineData(FactoryAppearHandler.Action.Purchase, true, false)]
    public void A_factory_handler_follows_the_factory_at_its_position_in_the_active_zone(FactoryAppearHandler.Action action, bool otherZone, bool offered)
    {
        World();
        var module = StartModule();
        var handler = DataAsset.CreateInstance<FactoryAppearHandler>();
        handler.factoryIndex = 1;
        handler.action = action;
        // Without a zone the handler goes by the active one; with another zone set, this purchase
        // does not count.
        if (otherZone)
        {
            handler.zone = Reef;
        }

        handler.Init(null!);
        var zone = module.Game.Zone;
        Assert.True(Result(zone.GetFactory(0)!.Purchase(true)));
        // Buying factory 0 makes factory 1 available but not bought, which satisfies none of the
        // three cases.
        Assert.False(handler.ShouldBeOffered.Value);

        Assert.True(Result(zone.GetFactory(1)!.Purchase(true)));
        Assert.Equal(offered, handler.ShouldBeOffered.Value);
    }
}
