/*
 * Holds the shipped game data to its rules in two tests: one goes from the module config through
 * the game config, worlds, zones and stations and then visits the loaded assets by type, the other
 * lays the season passes against the events. Each test loads its own ShippedContent and hands it
 * to the static Check methods, which gather broken rules in its Problems list instead of stopping;
 * the assert at the end prints them together. The address passed along is used for the messages. A
 * lookup can give null, and the rules that need its result are then skipped or written to allow
 * for it.
 */
using System.Numerics;
using Brannock.Core;
using Brannock.Views;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Boosters;
using Plinth.Core.Supervisors;
using Plinth.DailyReward;
using Plinth.ShopManager;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Tests.Content;

/// <summary>
/// The shipped content as a whole: every catalog entry loads and links only to what exists, every text key is in the
/// sheet, and the game's data keeps the rules the simulation and the screens rely on. Each broken rule is listed with
/// the address it is found at, so one run names every bad edit.
/// </summary>
[Collection("Host")]
public sealed class ContentTests : GameHostTest
{
    [Fact]
    public void Every_catalog_entry_loads_and_the_game_data_keeps_its_rules()
    {
        var content = ShippedContent.Load(Host);
        Assert.NotEmpty(content.Entries);
        var module = content.Get<BrannockModuleConfig>("Configs/BrannockModuleConfig");
        content.Require(module != null, "Configs/BrannockModuleConfig", "is missing");
        // Without the module config there is no link to follow, so game stays null and CheckGame
        // is skipped. The checks further down still run, and CheckBoostersCanBeHad accepts a null
        // game.
        var game = module == null ? null : content.Get<GameConfig>(module.gameConfig, "Configs/BrannockModuleConfig.gameConfig");
        if (game != null)
        {
            CheckGame(content, module!.gameConfig.GetPath(), game);
        }

        // CheckGame reaches only what the game config links to. This pass goes by type over the
        // loaded assets, so a booster or a shop item that nothing links to is held to its rules as
        // well.
        foreach (var (address, asset) in content.Assets)
        {
            switch (asset)
            {
                case SupervisorTemplate template:
                    CheckSupervisorTemplate(content, address, template);
                    break;
                case Ability ability:
                    CheckAbility(content, address, ability);
                    break;
                case BoosterConfig booster:
                    CheckBooster(content, address, booster);
                    break;
                case ShopItem item:
                    CheckShopItem(content, address, item);
                    // The shop, its confirmation and offer windows title an item by its name plus "_title".
                    content.RequireKey(NameOf(address) + "_title", address + " (title)");
                    break;
                case ShopSection section:
                    content.Require(section.items.Count > 0, address, "a shop section must list items");
                    content.RequireKey(NameOf(address) + "_title", address + " (title)");
                    break;
                case OfferTrigger trigger:
                    content.Get<ShopItem>(trigger.offer, address + ".offer");
                    content.Get<OfferAppearHandler>(trigger.appearHandler, address + ".appearHandler");
                    // Written as an implication: an offer that is not limited passes with any
                    // duration, a limited one needs more than 0 seconds.
                    content.Require(!trigger.limited || trigger.duration.seconds > 0, address, "a limited offer must last");
                    break;
            }
        }

        CheckShop(content);
        CheckDailyRewards(content);
        CheckZoneTints(content);
        CheckBoostersCanBeHad(content, game);

        Assert.True(content.Problems.Count == 0, "The shipped content breaks " + content.Problems.Count + " rules:\n" + string.Join('\n', content.Problems));
    }

    /// <summary>
    /// The seasons run back to back for the two years from the first one's Monday, so a player who starts on any day
    /// meets one, and each has an event of its own, inside it, whose tasks (the one against the clock left out, which
    /// a late starter cannot meet) give the points every milestone of its pass needs, each task one that its zone can
    /// complete.
    /// </summary>
    [Fact]
    public void The_seasons_run_back_to_back_and_every_pass_milestone_can_be_reached_from_the_tasks_of_its_seasons_event()
    {
        var content = ShippedContent.Load(Host);
        var pass = content.Get<Plinth.SeasonPass.SeasonPassConfig>("Configs/SeasonPassConfig");
        var game = content.Get<GameConfig>(content.Get<BrannockModuleConfig>("Configs/BrannockModuleConfig")!.gameConfig, "the game config");
        // Seasons keep their link beside the asset, and one that did not load stays in the list as
        // null for the loop to step over. Events that did not load are dropped here at once, which
        // is why the queries on them below need no null check.
        var seasons = (pass?.seasons ?? []).Select(l => (Link: l, Season: content.Get<Plinth.SeasonPass.Season>(l, "Configs/SeasonPassConfig.seasons"))).ToList();
        var events = (game?.currentEvents ?? []).Select(l => (Link: l, Event: content.Get<SeasonEvent>(l, "the game config's events"))).Where(e => e.Event != null).ToList();
        content.Require(seasons.Count > 0, "Configs/SeasonPassConfig", "schedules no season");
        var first = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // The first second that no season covers yet. End times are inclusive: a season that ends
        // at second 999 moves this to 1000, and the next must start at exactly 1000, since 1001
        // leaves a gap and 900 overlaps.
        var covered = first;
        var offers = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (link, season) in seasons)
        {
            var at = link.GetPath();
            if (season == null)
            {
                continue;
            }

            var (start, end) = (season.startTime.timestampSeconds, season.endTime.timestampSeconds);
            content.Require(start <= covered, at, "leaves a gap before it: the season before ended at " + DateTimeOffset.FromUnixTimeSeconds(covered - 1));
            // The second condition lets the opening season start before the scheduled first
            // second; once a season has moved covered on, an earlier start counts as an overlap.
            content.Require(start >= covered || covered == first, at, "starts before the season before has ended");
            // The maximum keeps a season that ends early, inside one already counted, from moving
            // the mark backwards and hiding a later overlap.
            covered = Math.Max(covered, end + 1);
            content.Require(season.milestones.Count > 1 && season.milestones.All(m => m.targetPoints > 0 && m.freeRewards.Count > 0), at, "the pass needs milestones, each with points to reach and a free reward");
            content.Require(content.Get<ShopItem>(season.premiumPassOffer, at + ".premiumPassOffer") is SpecialOffer, at, "its premium pass must be an offer of its own");
            // Add returns false for a path already in the set, so the later of two seasons that
            // share an offer is the one reported.
            content.Require(offers.Add(season.premiumPassOffer.GetPath()), at, "shares its premium pass with another season: bought once, it would open both");
            content.RequireKey(season.nameKey, at + ".nameKey");

            // Each milestone's targetPoints is a step on top of the one before, so they are
            // summed, with the first milestone left out: steps of 10, 20 and 30 need 50 points.
            var needed = season.milestones.Skip(1).Sum(m => m.targetPoints);
            // An event belongs to a season only when it lies wholly inside it, both ends included.
            // One that straddles two seasons counts for neither, and both then miss their event.
            var own = events.Where(e => e.Event!.startTime.timestampSeconds >= start && e.Event.endTime.timestampSeconds <= end).ToList();
            content.Require(own.Count == 1, at, "has " + own.Count + " events inside it, not one");
            foreach (var (eventLink, seasonEvent) in own)
            {
                var zone = content.Get<WorldConfig>(seasonEvent!.world, eventLink.GetPath() + ".world") is { } world ? content.Get<ZoneConfig>(world.startZone, eventLink.GetPath() + ".world.startZone") : null;
                var factories = zone == null ? null : content.Get<FactoryConfig>(zone.factory, eventLink.GetPath() + " (its zone's factories)");
                // The milestone levels are shown levels, counted from 1, while a task's target
                // counts from 0: a last milestone at shown level 25 allows targets up to 24. The
                // last entry is the highest only because CheckUpgrades demands a filled, rising
                // list.
                var top = factories == null ? 0 : factories.upgradeConfig.boostLevels[^1].level - 1;
                var reachable = 0;
                foreach (var task in seasonEvent.tasks)
                {
                    // A purchase or an upgrade must name a factory slot that exists; with no
                    // factories loaded the length falls back to 0 and both kinds fail. A purchase
                    // can ask for one unit at most. Other kinds of task are taken as possible in
                    // any zone.
                    var can = task.type switch
                    {
                        EventTaskType.PurchaseFactory => task.index >= 0 && task.index < (factories?.levels.Length ?? 0) && task.target <= 1,
                        EventTaskType.UpgradeFactory => task.index >= 0 && task.index < (factories?.levels.Length ?? 0) && task.target <= top,
                        _ => true,
                    };
                    content.Require(can, eventLink.GetPath(), "has a task its zone cannot complete: " + task.type + " of factory " + task.index + " to " + task.target);
                    // Only tasks that can be completed and have no time limit add their points, so
                    // an impossible task is reported on its own and may also leave the pass short
                    // of points.
                    reachable += can && !task.limitTime ? task.seasonPassPoints : 0;
                }

                content.Require(reachable >= needed, eventLink.GetPath(), "gives " + reachable + " points without its timed task; the pass of " + at + " needs " + needed);
            }
        }

        var last = new DateTimeOffset(2028, 12, 28, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // covered is one past the last covered second, so being greater than last means that last
        // itself still falls inside a season.
        content.Require(covered > last, "Configs/SeasonPassConfig", "the seasons end on " + DateTimeOffset.FromUnixTimeSeconds(covered - 1) + ", before two years are up");
        Assert.True(content.Problems.Count == 0, "The seasons break " + content.Problems.Count + " rules:\n" + string.Join('\n', content.Problems));
    }

    /// <summary>
    /// Checks what the game config links to: the booster lists, the single offer and targets, the
    /// sounds, the start world and the season events with their worlds. Lookups whose result is
    /// dropped are there only to prove that the link leads to an asset of that type.
    /// </summary>
    private static void CheckGame(ShippedContent content, string address, GameConfig game)
    {
        var boosters = content.Get<BoosterManagerConfig>(game.boostersConfig, address + ".boostersConfig");
        if (boosters != null)
        {
            var at = game.boostersConfig.GetPath();
            // The larger of the two bounds counts: a window that shows 5 needs 5 in the pool, and
            // one that shows 2 still needs 3.
            content.Require(boosters.randomBoostersPool.Count >= Math.Max(3, boosters.randomBoostersAmountToDisplay), at, "the random-booster pool must hold at least 3 items and as many as it shows");
            content.Require(boosters.boostersForAds.Count > 0, at, "boostersForAds must not be empty");
            foreach (var link in boosters.boostersForAds)
            {
                var item = content.Get<ShopItem>(link, at + ".boostersForAds");
                // A null item passes, so a link that leads nowhere is not also called wrongly
                // priced.
                content.Require(item == null || content.Get<IPrice>(item.price, link.GetPath() + ".price") is RewardedAdPrice, link.GetPath(), "a booster for ads must be paid with a rewarded ad");

                // The window counts the running ones against the limit and the tutorial waits for one to run.
                var booster = item?.rewards.Select(r => content.Get<IReward>(r, link.GetPath() + ".rewards")).OfType<BoosterReward>().FirstOrDefault();
                // Only the first booster among the item's rewards is looked at. An item without
                // one leaves config null, and the pattern below fails on null, so that case is
                // reported too.
                var config = booster == null ? null : content.Get<BoosterConfig>(booster.booster, link.GetPath() + ".booster");
                content.Require(config is { activateInstantly: true, maxActiveBoostersAmount: > 0 }, link.GetPath(), "a booster for ads must run as soon as it is earned, up to a limit");
            }

            foreach (var link in boosters.randomBoostersPool)
            {
                var item = content.Get<ShopItem>(link, at + ".randomBoostersPool");
                // One booster among the rewards is enough; the item may grant other things beside
                // it.
                content.Require(item == null || item.rewards.Any(r => content.Get<IReward>(r, link.GetPath() + ".rewards") is BoosterReward), link.GetPath(), "an item of the random-booster pool must grant a booster");
            }
        }

        content.Get<ShopItem>(game.offlineRevenueOffer, address + ".offlineRevenueOffer");
        content.Get<BoosterTarget>(game.globalRevenueBooster, address + ".globalRevenueBooster");
        content.Get<BoosterTarget>(game.autoWorkplaceSkipBooster, address + ".autoWorkplaceSkipBooster");

        var start = content.Get<WorldConfig>(game.startWorld, address + ".startWorld");
        content.Require(game.worlds.Any(w => w == game.startWorld), address, "the start world is not one of its worlds");
        if (content.Get<BrannSoundConfig>(game.soundConfig, address + ".soundConfig") is { } sounds)
        {
            CheckSounds(content, game, game.soundConfig.GetPath(), sounds);
        }
        content.Get<Plinth.Core.Boosters.BoosterManagerConfig>(game.boostersConfig, address + ".boostersConfig");
        if (start != null)
        {
            // The main world is held to the stricter rules: at least five zones, none of them an
            // event zone, and a restart reward on each prestige level.
            CheckWorld(content, game.startWorld.GetPath(), start, mainWorld: true);
        }

        content.Require(game.currentEvents.Count > 0, address, "has no season event");
        foreach (var link in game.currentEvents)
        {
            var season = content.Get<SeasonEvent>(link, address + ".currentEvents");
            if (season == null)
            {
                continue;
            }

            var at = link.GetPath();
            content.Require(season.endTime.timestampSeconds > season.startTime.timestampSeconds, at, "ends before it starts");
            // Goes over the enum itself, so a value added to EventTaskType at once requires a task
            // of that type in each event.
            foreach (var type in Enum.GetValues<EventTaskType>())
            {
                content.Require(season.tasks.Any(t => t.type == type), at, "has no task of type " + type);
            }

            // maxTime is looked at only when limitTime is set, so an untimed task may leave it at
            // 0.
            content.Require(season.tasks.All(t => t.seasonPassPoints > 0 && (!t.limitTime || t.maxTime.seconds > 0)), at, "every task must give season pass points, and a timed task must have a time");
            content.Require(game.worlds.Any(w => w == season.world), at, "its world is not one of the game's worlds");
            if (content.Get<WorldConfig>(season.world, at + ".world") is { } world)
            {
                // An event's world goes through the same walk as the main one, but a single zone
                // is enough and its zones must be marked as event zones.
                CheckWorld(content, season.world.GetPath(), world, mainWorld: false);
            }
        }

    }

    /// <summary>Every clip the game plays loads, each event has a clip of its own, and so has every zone its music.</summary>
    private static void CheckSounds(ShippedContent content, GameConfig game, string address, BrannSoundConfig sounds)
    {
        // Fields left out of both the loading and the sharing check. They are matched by their
        // names as strings, so a field that is renamed drops out of this list and is checked
        // again.
        string[] unplayed = ["enterPortalSfx", "popUpSfx", "producedWorkforceSfx", "buyRandomBoosterSfx", "startedWorkSfx", "onTransporterActivated"];
        // Found by reflection, so a new public field of type AudioClipLink is checked without an
        // edit here.
        var played = typeof(BrannSoundConfig).GetFields().Where(f => f.FieldType == typeof(AudioClipLink) && !unplayed.Contains(f.Name)).ToList();
        // Maps a clip's path to the field or zone that claimed it first. Both loops below fill it,
        // so a zone whose music is also a sound effect is caught as well as two effects that share
        // a clip.
        var clips = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in played)
        {
            var link = (AudioClipLink)field.GetValue(sounds)!;
            content.Get<Engine.AudioClip>(link, address + "." + field.Name);
            // The background music must load but is not entered in the map: a zone may list it as
            // its own music, and would clash with this field if it were.
            if (field.Name != nameof(SoundsConfig.backgroundMusic) && link.HasValue && !clips.TryAdd(link.GetPath(), field.Name))
            {
                content.Problems.Add(address + "." + field.Name + ": plays the clip of " + clips[link.GetPath()]);
            }
        }

        // The season events' zones share the events' music; every other zone has its own.
        var eventMusic = new HashSet<string>(StringComparer.Ordinal);
        foreach (var world in game.worlds.Select(w => content.Get<WorldConfig>(w, address + ".worlds")).OfType<WorldConfig>())
        {
            foreach (var zone in world.zones)
            {
                var music = sounds.MusicOf(zone.GetPath());
                var at = address + ".zoneMusic (" + zone.GetPath() + ")";
                var eventZone = content.Get<ZoneConfig>(zone, at)?.isEventZone == true;
                // A zone may end up with the background music only when zoneMusic has an entry for
                // that zone; getting it without an entry means nobody chose it.
                content.Require(music != sounds.backgroundMusic || sounds.zoneMusic.Any(m => m.zone == zone), at, "the zone has no music of its own");
                content.Get<Engine.AudioClip>(music, at);
                // An event zone whose track another event zone has already used is let through
                // before TryAdd runs. The first event zone does enter its track, so an ordinary
                // zone with the same music is reported whichever of the two comes first.
                if (music.HasValue && !(eventZone && eventMusic.Contains(music.GetPath())) && !clips.TryAdd(music.GetPath(), zone.GetPath()))
                {
                    content.Problems.Add(at + ": plays the music of " + clips[music.GetPath()]);
                }

                // Must come after the test above: added before it, the first event zone would
                // excuse itself and its track would never get into clips.
                if (eventZone && music.HasValue)
                {
                    eventMusic.Add(music.GetPath());
                }
            }
        }

        content.Require(sounds.musicVolume is > 0f and <= 1f, address, "musicVolume must be above 0 and at most 1");
    }

    /// <summary>
    /// Checks one world and each of its zones in order. mainWorld selects the number of zones,
    /// whether they must or must not be event zones, and the stricter rules further down in
    /// CheckZone.
    /// </summary>
    private static void CheckWorld(ShippedContent content, string address, WorldConfig world, bool mainWorld)
    {
        content.Get<FundsSource>(world.softCurrency, address + ".softCurrency");
        content.Require(world.zones.Count >= (mainWorld ? 5 : 1), address, "has " + world.zones.Count + " zones, fewer than " + (mainWorld ? 5 : 1));
        // The count is tested first because it guards the index: an empty world fails the rule
        // instead of throwing.
        content.Require(world.zones.Count > 0 && world.zones[0] == world.startZone, address, "does not start in its first zone");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Maps a planet's skin path or name key to the zone that had it first. It is made anew for
        // each call, so planets are compared within one world.
        var planets = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < world.zones.Count; i++)
        {
            var link = world.zones[i];
            var at = link.GetPath();
            content.Require(seen.Add(at), address, "lists " + at + " twice");
            var zone = content.Get<ZoneConfig>(link, address + ".zones[" + i + "]");
            if (zone == null)
            {
                continue;
            }

            // The two flags must differ: a main world with an event zone fails, and so does an
            // event world with an ordinary one.
            content.Require(zone.isEventZone != mainWorld, at, mainWorld ? "the main world's zones are not event zones" : "a season event's zones are event zones");

            // The map shows the chain in the world's order: each zone opens once the one before it is unlocked.
            if (i == 0)
            {
                content.Require(zone.parentZone.IsEmpty, at, "is the first zone but has a parent");
            }
            else
            {
                // Zone 2 must name zone 1 as its parent, zone 1 must name zone 0, and so on. The
                // unlock price is checked only in this branch, since the first zone opens with
                // nothing before it.
                content.Require(zone.parentZone == world.zones[i - 1], at, "must follow " + world.zones[i - 1].GetPath() + " (its parent is " + zone.parentZone.GetPath() + ")");
                CheckPrice(content, at + ".unlockPrice", zone.unlockPrice, world.softCurrency);
            }

            CheckZone(content, at, zone, world, mainWorld);

            // Each zone's planets are its own: no look and no planet name of one zone comes again in another.
            foreach (var skin in content.Get<MinerConfig>(zone.workplace, at + ".workplace")?.skins ?? [])
            {
                var name = content.Get<PlanetSkin>(skin, at + ".skins")?.workPlaceNameKey ?? string.Empty;
                foreach (var mark in new[] { skin.GetPath(), name })
                {
                    // TryAdd fails for a mark that is already known, and comparing the owner lets
                    // a zone repeat its own. If zone A lists a skin twice nothing happens; if zone
                    // B lists it as well, B is reported with A as the owner.
                    if (!planets.TryAdd(mark, at) && planets[mark] != at)
                    {
                        content.Problems.Add(at + ": its planet " + mark + " is " + planets[mark] + "'s too");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Checks a zone's prestige ladder, then its three stations. The ladder comes first because the
    /// restart rule inside the factory block needs both the levels and the price of the first
    /// factory.
    /// </summary>
    private static void CheckZone(ShippedContent content, string address, ZoneConfig zone, WorldConfig world, bool mainWorld)
    {
        content.Require(zone.offlineRevenueTimeMin > 0f, address, "offlineRevenueTimeMin must be positive");
        var levels = zone.prestige.levels ?? [];
        // Entry 0 is the zone before any prestige, so two real prestige levels need three entries.
        // A null list is read as empty and fails here.
        content.Require(levels.Length >= 3, address, "has " + (levels.Length - 1) + " prestige levels, fewer than 2");
        for (var i = 0; i < levels.Length; i++)
        {
            if (i == 0)
            {
                content.Require(levels[0].multiplier == 1f, address, "prestige level 0 is the unprestiged zone: its multiplier must be 1");
                continue;
            }

            // Strictly rising: multipliers 1, 2, 4 pass, while 1, 2, 2 fail at level 2.
            content.Require(levels[i].multiplier > levels[i - 1].multiplier, address, "prestige level " + i + " does not raise the multiplier");
            CheckPrice(content, address + ".prestige.levels[" + i + "].price", levels[i].price, world.softCurrency);
            // Prices are compared from level 2 on, because level 0 is never paid for and so gives
            // level 1 nothing to be measured against.
            if (i > 1)
            {
                content.Require(levels[i].price.amount.Value > levels[i - 1].price.amount.Value, address, "prestige level " + i + " costs no more than the one before");
            }
        }

        var factory = content.Get<FactoryConfig>(zone.factory, address + ".factory");
        var ship = content.Get<BrannTransporterConfig>(zone.transporter, address + ".transporter");
        var planet = content.Get<MinerConfig>(zone.workplace, address + ".workplace");
        if (factory != null)
        {
            CheckFactories(content, zone.factory.GetPath(), factory, world);

            // The credits are the world's: a prestige paid with nearly all of them must still leave the zone able to
            // buy its first factory again, or it starts over with nothing to buy and no income.
            for (var i = 1; mainWorld && factory.levels.Length > 0 && i < levels.Length; i++)
            {
                // If the first factory costs 100, each prestige must give back at least 100 of the
                // same currency: 99 fails, and so does a reward that does not resolve to a
                // FundsReward.
                var restart = content.Get<FundsReward>(levels[i].reward, address + ".prestige.levels[" + i + "].reward");
                content.Require(restart != null && restart.source.GetPath() == world.softCurrency.GetPath() && restart.amount.Value >= factory.levels[0].priceSoftCurrency.amount.Value,
                    address, "prestige level " + i + " must give back the first factory's price in the world's credits");
            }
        }

        if (ship != null)
        {
            CheckShip(content, zone.transporter.GetPath(), ship, world);
        }

        if (planet != null)
        {
            // The last argument is the least number of planet looks: three for a zone of the main
            // world, one for an event zone.
            CheckPlanet(content, zone.workplace.GetPath(), planet, world, mainWorld ? 3 : 1);
        }
    }

    /// <summary>
    /// Checks a zone's factory slots one by one and each against the slot before it, so that a
    /// later slot both costs more and yields more.
    /// </summary>
    private static void CheckFactories(ShippedContent content, string address, FactoryConfig config, WorldConfig world)
    {
        CheckStation(content, address, config);
        content.Require(config.levels.Length is >= 3 and <= 8, address, "has " + config.levels.Length + " factory slots, not 3 to 8");
        CheckUpgrades(content, address + ".upgradeConfig", config.upgradeConfig, world);
        for (var i = 0; i < config.levels.Length; i++)
        {
            var slot = config.levels[i];
            var at = address + ".levels[" + i + "]";
            var state = slot.defaultState;
            // Tasks of the season events name a factory by its place in this list, so id and index
            // must agree.
            content.Require(state.id == i, at, "has id " + state.id + ", not its index");
            content.Require(state.incomePerWorker.Value > 0, at, "incomePerWorker must be positive");
            content.Require(state.batchSize >= 1, at, "batchSize must be at least 1");
            // Both times must be above 0 also because Rate divides by their sum when the slots are
            // compared below.
            content.Require(state.productionTime > 0f && state.workerTransportTime > 0f, at, "its times must be positive");
            content.Require(slot.productionTimeFactor > 0f, at, "productionTimeFactor must be positive");
            content.Require(slot.overrideBaseUpgradeCost.Value > 0, at, "overrideBaseUpgradeCost must be positive");
            CheckPrice(content, at + ".priceSoftCurrency", slot.priceSoftCurrency, world.softCurrency);
            if (slot.canBeBoughtForHardCurrency)
            {
                // No currency is passed, so the price may be in any funds source; only its type
                // and its amount are checked.
                CheckPrice(content, at + ".priceHardCurrency", slot.priceHardCurrency, null);
            }

            content.Get<UnlockerConfig>(slot.unlockerConfig, at + ".unlockerConfig");
            if (i > 0)
            {
                var before = config.levels[i - 1];
                content.Require(slot.priceSoftCurrency.amount.Value > before.priceSoftCurrency.amount.Value, at, "costs no more than the slot before");
                // Speed counts as well as batch size: a slot with bigger batches still fails if
                // its longer times bring the rate down to that of the slot before.
                content.Require(Rate(state) > Rate(before.defaultState), at, "makes no more work force than the slot before");
            }
        }
    }

    /// <summary>
    /// Work force per unit of time over a whole cycle, production plus transport. With 10 per
    /// worker, a batch of 3 and times of 4 and 2, that is 30 / 6 = 5. The cast to double keeps the
    /// fraction, so that slots with close rates can still be told apart.
    /// </summary>
    private static double Rate(Plinth.Gravelmoor.Model.Factory state) =>
        (double)state.incomePerWorker.Value * state.batchSize / (state.productionTime + state.workerTransportTime);

    /// <summary>
    /// Checks the ship's starting state, its upgrade factors and the times of its trip. world is
    /// needed only for the currency its upgrades must be paid in.
    /// </summary>
    private static void CheckShip(ShippedContent content, string address, BrannTransporterConfig config, WorldConfig world)
    {
        CheckStation(content, address, config);
        CheckUpgrades(content, address + ".upgradeSettings", config.upgradeSettings, world);
        var state = config.defaultState;
        content.Require(state.capacity.Value > 0 && state.loadingSpeed.Value > 0 && state.moveSpeed > 0f, address, "capacity, loading speed and move speed must be positive");
        // A factor of exactly 1 is allowed: that upgrade leaves the value as it is.
        content.Require(config.upgradeSettings.capacityMultiplier >= 1f && config.upgradeSettings.loadingRateMultiplier >= 1f && config.upgradeSettings.moveSpeedMultiplier >= 1f, address, "an upgrade must not lower the ship");
        content.Require(config.minLoadTime > 0f && config.maxLoadTime >= config.minLoadTime, address, "load time bounds must be positive and ordered");
        content.Require(config.maximumLoadingAttempts >= 1, address, "maximumLoadingAttempts must be at least 1");
        // Six times under one rule, so the message does not say which is at fault; look through
        // all of them when it appears.
        content.Require(new[] { config.travelTimeToFirstFactory, config.travelTimeBetweenFactories, config.travelToWorkplaceTime, config.unloadingTime, config.goToPlanetTime, config.leaveThePlanetTime }.All(t => t > 0f), address, "every leg of the trip must take time");
    }

    /// <summary>
    /// Checks the planet's starting state, its looks and the bots' timing. looks is the least
    /// number of skins, which the caller sets by the kind of world.
    /// </summary>
    private static void CheckPlanet(ShippedContent content, string address, MinerConfig config, WorldConfig world, int looks)
    {
        CheckStation(content, address, config);
        CheckUpgrades(content, address + ".upgradeSettings", config.upgradeSettings, world);
        var state = config.defaultState;
        // The starting planet must be untouched: what is left in it equals what it can hold.
        content.Require(state.resources.Value > 0 && state.resources == state.currentCapacity, address, "resources must be positive and equal the capacity");
        content.Require(state.productionSpeed.Value > 0 && state.workerMoveSpeed > 0f, address, "digging amount and bot speed must be positive");
        content.Require(config.resourcesProgressMultiplier > 1f, address, "resourcesProgressMultiplier must make each next planet larger");
        content.Require(config.skins.Length >= looks, address, "has " + config.skins.Length + " planet skins, fewer than " + looks);
        for (var i = 0; i < config.skins.Length; i++)
        {
            var skin = content.Get<PlanetSkin>(config.skins[i], address + ".skins[" + i + "]");
            if (skin != null)
            {
                // The skin's own path goes into the message instead of the planet's, since that is
                // where the missing name key has to be corrected.
                content.RequireKey(skin.workPlaceNameKey, config.skins[i].GetPath() + ".workPlaceNameKey");
            }
        }

        content.Require(config.maximumMiningBotsAmount >= 1, address, "maximumMiningBotsAmount must be at least 1");
        content.Require(new[] { config.botTimeToReachMine, config.botDiggingTime, config.botReturnToStorageTime, config.planetSwitchDuration }.All(t => t > 0f), address, "the bots' times must be positive");
        // Unlike the times above, a start delay may be 0, and the two bounds may be equal, which
        // gives each bot the same delay.
        content.Require(config.minBotStartDelay >= 0f && config.maxBotStartDelay >= config.minBotStartDelay, address, "bot start delays must be ordered");
        content.Require(config.amountOfSpeedIncrementOnTap >= 1f && config.durationOfIncreasedSpeedOnTap > 0f, address, "a tap must speed the bots up for a while");
    }

    /// <summary>
    /// Holds the rules common to factories, ships and planets: the supervisor's abilities must fit
    /// the station's hub, and both hubs must be of the type that belongs to the station. The three
    /// station checks call it first with their own config.
    /// </summary>
    private static void CheckStation(ShippedContent content, string address, ControllerConfig config)
    {
        var template = content.Get<SupervisorTemplate>(config.supervisor, address + ".supervisor");
        var hub = content.Get<AbilitiesHubConfig>(config.abilitiesHub, address + ".abilitiesHub");
        // Both are needed to compare anything. The slots are read from the hub's public fields by
        // reflection, single links and lists of links alike, with empty links left out, so a new
        // link field counts as a slot without an edit here.
        if (hub != null && template != null)
        {
            // A supervisor's ability works only through a slot of its station's hub.
            var slots = hub.GetType().GetFields().Select(f => f.GetValue(hub)).SelectMany(v => v switch
            {
                AbilityLink one => [one],
                IEnumerable<AbilityLink> many => many,
                _ => [],
            }).Where(l => !l.IsEmpty).Select(l => l.GetPath()).ToHashSet(StringComparer.Ordinal);
            // The first ability is appended because it is a field of its own and need not be in
            // the pool, yet it needs a slot just the same.
            foreach (var ability in template.abilitiesPool.Append(template.firstAbility))
            {
                content.Require(slots.Contains(ability.GetPath()), config.supervisor.GetPath(), "draws the ability " + ability.GetPath() + ", which " + config.abilitiesHub.GetPath() + " has no slot for");
            }
        }

        var boosters = content.Get<BoostersHubConfig>(config.boostersHub, address + ".boostersHub");
        // Picks the hub types by the config's runtime type. The last arm serves the planet's
        // MinerConfig but takes anything else too, so a new kind of station needs an arm of its
        // own above it.
        var (abilities, hubs) = config switch
        {
            FactoryConfig => (typeof(FactoryAbilitiesHub), typeof(FactoryBoostersHub)),
            BrannTransporterConfig => (typeof(TransporterAbilitiesHub), typeof(TransporterBoostersHub)),
            _ => (typeof(WorkplaceAbilitiesHub), typeof(BattlefieldBoostersHub)),
        };
        // A hub that did not load passes here, so only a hub of the wrong type is reported by this
        // rule and the next.
        content.Require(hub == null || abilities.IsInstanceOfType(hub), address, "its abilities hub is not a " + abilities.Name);
        content.Require(boosters == null || hubs.IsInstanceOfType(boosters), address, "its boosters hub is not a " + hubs.Name);
    }

    /// <summary>
    /// Shared by the three stations: the cost must grow with each level, be paid in the world's
    /// currency and have milestones in rising order.
    /// </summary>
    private static void CheckUpgrades(ShippedContent content, string address, UpgradeSettings settings, WorldConfig world)
    {
        content.Require(settings.upgradeCostMultiplier > 1f, address, "upgradeCostMultiplier must make each level cost more");
        content.Require(settings.fundsSource == world.softCurrency, address, "upgrades must be paid in the world's soft currency");
        content.Require(settings.baseUpgradeCost.Value > 0, address, "baseUpgradeCost must be positive");
        content.RequireKey(settings.upgrableName, address + ".upgrableName");

        // Milestones are shown levels, counted from 1, strictly rising.
        content.Require(settings.boostLevels.Length > 0, address, "has no milestone levels");
        for (var i = 0; i < settings.boostLevels.Length; i++)
        {
            // Level 2 is the lowest milestone allowed, because shown level 1 is where a station
            // starts.
            content.Require(settings.boostLevels[i].level >= 2, address, "milestone " + i + " is level " + settings.boostLevels[i].level + "; milestones are shown levels above the first");
            // Levels 10, 25, 50 pass, while 10, 10 fail at milestone 1. The season test relies on
            // this order when it takes the last entry as the highest.
            content.Require(i == 0 || settings.boostLevels[i].level > settings.boostLevels[i - 1].level, address, "milestone " + i + " does not rise");
        }
    }

    /// <summary>
    /// The link carries the amount and the asset behind it the currency, so the amount is checked
    /// even if the asset does not load. A null currency means that any funds source will do.
    /// </summary>
    private static void CheckPrice(ShippedContent content, string address, PriceLink price, FundsSourceLink? currency)
    {
        var source = content.Get<FundsPrice>(price, address);
        content.Require(price.amount.Value > BigInteger.Zero, address, "the amount must be positive");
        if (source != null && currency != null)
        {
            content.Require(source.source == currency, address, "must be paid in " + currency.GetPath());
        }
    }

    /// <summary>
    /// Checks a booster by itself; whether a player can ever get it is the matter of
    /// CheckBoostersCanBeHad.
    /// </summary>
    private static void CheckBooster(ShippedContent content, string address, BoosterConfig booster)
    {
        content.Get<BoosterTarget>(booster.target, address + ".target");
        content.Require(booster.multiplier >= 1, address, "the multiplier must be at least 1");
        // Only a temporary booster needs a duration. The rule after this one lets the other types
        // have 0 but nothing below it.
        content.Require(booster.type != BoosterType.Temporary || booster.durationSeconds > 0, address, "a temporary booster must last");
        content.Require(booster.durationSeconds >= 0 && booster.cooldownSeconds >= 0, address, "times must not be negative");

        // The overview of the income names each running booster by a text of its own, found from its description's key.
        content.Require(content.HasKey(booster.OverviewDescKey), address, "its overview text " + booster.OverviewDescKey + " is not in the localization sheet");
    }

    /// <summary>
    /// The part after the last slash: "Configs/ShopConfig" gives "ShopConfig". Without a slash
    /// LastIndexOf returns -1, the slice starts at 0 and the whole address comes back.
    /// </summary>
    private static string NameOf(string address) => address[(address.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Checks the price first and then what the item grants. Ordinary and random items are brought
    /// to one list of links with their addresses, so the loop at the end treats both alike.
    /// </summary>
    private static void CheckShopItem(ShippedContent content, string address, ShopItem item)
    {
        var price = content.Get<IPrice>(item.price, address + ".price");
        // Only a price in currency needs an amount; for a free, rewarded ad or store price the
        // amount is not looked at.
        content.Require(price is not FundsPrice || item.price.amount.Value > 0, address, "a price in currency must be positive");
        // A random item grants the one candidate its roll draws: those are its rewards.
        var random = item as RandomRewardShopItem;
        var rewards = random != null
            ? random.possibleRewards.Select((c, i) => (c.link, address + ".possibleRewards[" + i + "]")).ToList()
            : item.rewards.Select((r, i) => (r, address + ".rewards[" + i + "]")).ToList();
        // An item may grant nothing when it has a one-time store price or is a subscription; in
        // any other item an empty list is a mistake.
        content.Require(rewards.Count > 0 || price is NonConsumablePrice || item is SubscriptionShopItem, address, "grants nothing");
        if (random != null)
        {
            var chances = random.possibleRewards.Select(c => c.chance).ToList();
            // The list must equal itself sorted from high to low: 1, 0.5, 0.1 passes, 0.1, 0.5
            // does not, and equal neighbours are allowed.
            content.Require(chances.All(c => c is >= 0f and <= 1f) && chances.SequenceEqual(chances.OrderDescending()), address, "its chances are thresholds in [0, 1], in falling order");
        }

        foreach (var (link, at) in rewards)
        {
            // Boosters and funds must have an amount above 0. Rewards of other kinds only have to
            // load.
            var reward = content.Get<IReward>(link, at);
            if (reward is BoosterReward booster)
            {
                content.Get<BoosterConfig>(booster.booster, link.GetPath() + ".booster");
                content.Require(booster.amount.Value > 0, link.GetPath(), "grants no boosters");
            }
            else if (reward is FundsReward funds)
            {
                content.Require(funds.amount.Value > 0, link.GetPath(), "grants nothing");
            }
        }
    }

    /// <summary>Every kind of price is on sale somewhere, and every store price names a product the store sells.</summary>
    private static void CheckShop(ShippedContent content)
    {
        var shop = content.Get<ShopConfig>("Configs/ShopConfig");
        content.Require(shop != null, "Configs/ShopConfig", "is missing");
        // Without a shop config the set is empty, so each store price is reported below along with
        // the missing config.
        var products = shop?.storeProducts.Select(p => p.productId).ToHashSet(StringComparer.Ordinal) ?? [];
        // Prices that did not load stay in the list as null. That does no harm, since
        // IsInstanceOfType and OfType both pass over null.
        var prices = content.Assets.Where(a => a.Asset is ShopItem).Select(a => content.Get<IPrice>(((ShopItem)a.Asset).price, a.Address + ".price")).ToList();
        foreach (var (kind, name) in new[] { (typeof(FundsPrice), "currency"), (typeof(FreePrice), "free"), (typeof(RewardedAdPrice), "rewarded ad"), (typeof(ConsumablePrice), "real money"), (typeof(SubscriptionPrice), "subscription") })
        {
            content.Require(prices.Any(kind.IsInstanceOfType), "Shop", "no shop item is sold for a " + name + " price");
        }

        content.Require(prices.OfType<ConsumablePrice>().Count() >= 3, "Shop", "the hard-currency ladder needs at least 3 packs");
        content.Require(shop?.offerTriggers.Count > 0, "Configs/ShopConfig", "has no special offer triggers");
        // Goes over the price assets and not over the items, so a store price that no item uses
        // must name a known product too.
        foreach (var (address, asset) in content.Assets)
        {
            if (asset is IAPPrice store)
            {
                content.Require(products.Contains(store.productId), address, "product " + store.productId + " is not one of the store's products");
            }
        }
    }

    /// <summary>The world views paint each zone they list with the zone's own ship bodies and dock: the content must hold them.</summary>
    private static void CheckZoneTints(ShippedContent content)
    {
        // The zones come from the view code and not from the content, so this is where a zone that
        // was renamed or removed in the data shows up as missing for the views.
        foreach (var zone in WorldViewTemplates.TintedZones)
        {
            var link = WorldViewTemplates.ZoneLink(zone);
            content.Get<ZoneConfig>(link, "the world views' tinted zones");
            // One picture for each ship level and one dock: with 3 levels that is Ship1, Ship2,
            // Ship3 and Dock.
            var pictures = Enumerable.Range(1, StationTemplates.ShipLevels).Select(level => "Ship" + level).Append("Dock");
            foreach (var picture in pictures)
            {
                content.Get<Engine.Sprite>(WorldViewTemplates.ZoneSprite(zone, picture), link.GetPath() + " (tint)");
            }
        }
    }

    /// <summary>
    /// Every booster can be had: a reward the player can reach grants it (the shop's sections, the boosters for ads and
    /// of the day, the offers, the daily gifts, the scheduled seasons' passes and the events' tasks, and the workplace
    /// cleared window's own).
    /// </summary>
    private static void CheckBoostersCanBeHad(ShippedContent content, GameConfig? game)
    {
        // Reward links are gathered first from all the sources, repeats included, and resolved
        // together near the end, where a set removes the duplicates.
        var rewards = new List<RewardLink>();
        // Adds what one shop item can give. For a random item the candidates of its roll count as
        // well as its plain rewards, since any candidate may be the one drawn.
        void Item(ShopItemLink link)
        {
            if (content.Get<ShopItem>(link, "a reachable shop item") is { } item)
            {
                rewards.AddRange(item.rewards);
                rewards.AddRange((item as RandomRewardShopItem)?.possibleRewards.Select(c => c.link) ?? []);
            }
        }

        // Sections, offer triggers and daily gifts are found by type among the loaded assets; the
        // boosters for ads, the pool, the seasons and the events are reached through their configs
        // below.
        foreach (var (_, asset) in content.Assets)
        {
            switch (asset)
            {
                case ShopSection section:
                    section.items.ForEach(Item);
                    break;
                case OfferTrigger trigger:
                    Item(trigger.offer);
                    break;
                case DailyRewardConfig day:
                    rewards.AddRange(day.rewardItems);
                    break;
            }
        }

        // With no game config its lists are left out, and boosters granted only there are then
        // reported as out of reach.
        if (game != null && content.Get<BoosterManagerConfig>(game.boostersConfig, "the game config's boosters") is { } manager)
        {
            manager.boostersForAds.ForEach(Item);
            manager.randomBoostersPool.ForEach(Item);
        }

        foreach (var link in content.Get<Plinth.SeasonPass.SeasonPassConfig>("Configs/SeasonPassConfig")?.seasons ?? [])
        {
            // Rewards of the premium pass count as reachable, just like the free ones.
            rewards.AddRange(content.Get<Plinth.SeasonPass.Season>(link, "the season schedule")?.milestones.SelectMany(m => m.freeRewards.Concat(m.premiumRewards)) ?? []);
        }

        foreach (var link in game?.currentEvents ?? [])
        {
            rewards.AddRange(content.Get<SeasonEvent>(link, "the game config's events")?.tasks.SelectMany(t => t.rewards) ?? []);
        }

        // Boosters are compared by path, so a booster link's path must be written exactly as the
        // asset's address. The auto-skip booster is appended by hand because its window grants it
        // without a reward link that this walk could find.
        var granted = rewards.Select(r => content.Get<IReward>(r, "a reachable reward")).OfType<BoosterReward>().Select(b => b.booster.GetPath())
            .Append(Brannock.Screens.BoosterWindowsTemplate.AutoSkipBooster).ToHashSet(StringComparer.Ordinal);
        foreach (var (address, asset) in content.Assets)
        {
            content.Require(asset is not BoosterConfig || granted.Contains(address), address, "no reward a player can reach grants this booster");
        }
    }

    private static void CheckDailyRewards(ShippedContent content)
    {
        var config = content.Get<DailyRewardsManagerConfig>("Configs/DailyRewardsConfig");
        // The pattern is false for a null config as well, so a missing file and a short cycle give
        // the same message.
        content.Require(config is { dailyRewards.Count: >= 7 }, "Configs/DailyRewardsConfig", "the daily cycle needs at least 7 days");
        var kinds = new HashSet<Type>();
        foreach (var day in config?.dailyRewards ?? [])
        {
            var reward = content.Get<DailyRewardConfig>(day, "Configs/DailyRewardsConfig.dailyRewards");
            content.Require(reward == null || reward.rewardItems.Count > 0, day.GetPath(), "a day must reward something");
            // The first reward of a day is the one its window shows, so only that one counts for
            // the rules below; the others are not looked at here.
            var shown = reward?.rewardItems.Count > 0 ? content.Get<IReward>(reward.rewardItems[0], day.GetPath()) : null;
            if (shown != null)
            {
                // Counted by runtime type: seven days of funds in different amounts are still one
                // kind and fail the rule at the end.
                kinds.Add(shown.GetType());

                // The window shows every day's amount from the first start on, before anything earns: minutes of
                // income would read 0 there.
                content.Require(shown is not InstantSoftCurrencyReward, day.GetPath(), "the gift a day shows cannot be minutes of income");
            }
        }

        content.Require(kinds.Count >= 2, "Configs/DailyRewardsConfig", "the daily cycle should mix kinds of gift, not only one");
    }

    /// <summary>
    /// Checks the pools a supervisor is drawn from. An empty pool or a badly ordered roll table
    /// would show up only when someone is drawn, so they are looked for here.
    /// </summary>
    private static void CheckSupervisorTemplate(ShippedContent content, string address, SupervisorTemplate template)
    {
        // A multiplier of exactly 1 passes: the price then stays the same instead of rising.
        content.Require(template.basePrice.Value > 0 && template.priceMultiplier >= 1f, address, "the price must be positive and must not fall");
        content.Require(template.levelsPool.Count > 0 && template.abilitiesPool.Count > 0, address, "levelsPool and abilitiesPool must not be empty");
        // enableGender decides which first names are needed: both the female and the male pool
        // when it is set, otherwise only namesPool. Last names are needed in either case.
        content.Require(template.lastNamesPool.Count > 0 && (template.enableGender ? template.femaleNamePool.Count > 0 && template.maleNamePool.Count > 0 : template.namesPool.Count > 0), address, "a name pool it draws from is empty");
        // An empty pool passes here because the rule two lines up has already reported it, and
        // indexing its last entry would throw.
        content.Require(template.levelsPool.Count == 0 || template.levelsPool[^1].chance >= 1f, address, "the last level roll must always hit");
        // Pairs each entry with the next. Chances are thresholds that may repeat but not fall,
        // while levels must rise: level 1 at 0.5, 2 at 0.8 and 3 at 1 pass. A single entry makes
        // no pairs and passes.
        content.Require(template.levelsPool.Zip(template.levelsPool.Skip(1)).All(p => p.Second.chance >= p.First.chance && p.Second.level > p.First.level), address, "level rolls must rise in level and chance");
        // Goes through all four pools, including those that enableGender leaves unused, so a blank
        // name is found before the flag is switched.
        foreach (var name in template.femaleNamePool.Concat(template.maleNamePool).Concat(template.namesPool).Concat(template.lastNamesPool))
        {
            content.Require(!string.IsNullOrWhiteSpace(name), address, "has an empty name in a name pool");
        }

        content.Get<Ability>(template.firstAbility, address + ".firstAbility");
        content.Get<SupervisorFamily>(template.family, address + ".family");
    }

    /// <summary>
    /// Checks an ability's text key and its three lists of values.
    /// </summary>
    private static void CheckAbility(ShippedContent content, string address, Ability ability)
    {
        content.RequireKey(ability.descriptionKey, address + ".descriptionKey");
        // The count is needed because All is true for an empty list. Power may be exactly 1, while
        // the durations and cooldowns below only have to be above 0.
        content.Require(ability.power.stats.Count > 0 && ability.power.stats.All(s => s.value >= 1), address, "power must be listed and at least 1");
        content.Require(ability.duration.stats.Count > 0 && ability.duration.stats.All(s => s.value > 0), address, "duration must be listed and positive");
        content.Require(ability.cooldown.stats.Count > 0 && ability.cooldown.stats.All(s => s.value > 0), address, "cooldown must be listed and positive");
    }
}
