/*
 * Runs the idle module as a whole, from the first start through saving, the cloud copy, unlocking
 * and switching zones, offline revenue, season events and prestige. A test usually calls World to
 * set up the content, then adds a cloud, ads or views, and calls StartModule last, so that the
 * module finds them when it starts. After that Step and Seconds run frames, while Time.AddOffset
 * moves the clock without running any. Results are read from the module's state, its events and
 * the records kept by the fakes.
 */
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Model;
using Plinth.Core.Pooling;
using Plinth.Core.Views;
using Plinth.Tests.Economy;
using Plinth.Views;

namespace Plinth.Tests.Idle;

/// <summary>
/// xunit runs the tests of one collection one after another, so other classes in "Host" do not run
/// beside this one.
/// </summary>
[Collection("Host")]
public sealed class IdleModuleTests : IdleModuleTest
{
    [Fact]
    public void A_first_start_without_a_save_builds_the_default_state_and_the_start_zone_and_a_second_start_reads_the_save()
    {
        World();
        var module = StartModule();

        Assert.Equal(1, module.SessionsStarted);
        var zone = Assert.Single(module.State.zones);
        Assert.Equal(Quarry, zone.link);
        Assert.Equal(Time.Now.Value, module.State.firstSessionTimestamp);
        Assert.True(module.IsGameOpened());
        Assert.Equal(Quarry, module.GetActiveZone());

        // The field is changed on the live state and only WriteSaveToDisk is called, so 77 comes
        // back after Restart only if a write takes in the module's current state.
        module.State.secondsSpentInGame = 77;
        Storage.WriteSaveToDisk();
        module.Game.Dispose();
        Restart();
        Assert.True(Storage.Exists<GameState>());
        Assert.Equal(77, Storage.Load<GameState>()!.secondsSpentInGame);
    }

    [Fact]
    public void The_save_is_written_every_60_seconds_of_real_time_and_uploaded_on_its_own_timer_after_a_fresh_write()
    {
        World();
        WithCloud(loggedIn: true, copy: null);
        // Uploads lists attempts, failed ones included. With each upload failing, the second
        // attempt at 600 also shows that a failure does not stop the timer.
        Cloud!.FailUploads = true;
        var start = Time.Now.Value;
        // Gives upload times in seconds since the start, the same scale as writes.
        Cloud.Clock = () => Time.Now.Value - start;
        var writes = new List<long>();
        Storage.OnBeforeSave += () => writes.Add(Time.Now.Value - start);
        StartModule();

        // The five seconds beyond 600 leave room for the lateness that adds up, so the tenth timed
        // write and the second upload still fall inside the run.
        Seconds(605, framesPerSecond: 20);

        // Each wait starts on the frame after the last one ended, so a write may come up to a second late.
        Assert.Equal([60L, 120L, 180L, 240L, 300L, 300L, 360L, 420L, 480L, 540L, 600L, 600L], writes.Select(w => w / 60 * 60));
        // 300 and 600 stand twice in the list above: one write from the save timer and one that
        // goes with the upload. The rounding there drops the late second, 61 / 60 * 60 being 60,
        // and this line limits the dropped part to 0 or 1.
        Assert.All(writes, w => Assert.InRange(w % 60, 0, 1));
        // An upload goes the frame after its write, once the save's worker has made the text.
        Assert.Equal([300L, 600L], Cloud.Uploads.Select(u => u / 60 * 60));
        Assert.All(Cloud.Uploads, u => Assert.InRange(u % 60, 0, 1));
    }

    [Fact]
    public void Stopped_save_timers_neither_write_nor_upload_until_they_are_started_again()
    {
        World();
        WithCloud(loggedIn: true, copy: null);
        Cloud!.FailUploads = true;
        var writes = 0;
        Storage.OnBeforeSave += () => writes++;
        var timers = (ISaveTimers)StartModule();
        // The first write is due at 60 seconds, so the timers are stopped in the middle of a wait
        // and writes is still 0.
        Seconds(30, framesPerSecond: 20);

        var stopped = timers.StopSaveTimers();
        // Long enough for several writes and two uploads, had a timer kept running.
        Seconds(700, framesPerSecond: 20);

        Assert.Equal(PromiseState.Resolved, stopped.CurrentState);
        Assert.Equal(0, writes);
        Assert.Empty(Cloud.Uploads);
        timers.StartSaveTimers();
        // The second call must not add a second set of timers. 305 seconds give five timed writes
        // and one for the upload, about 6; two sets would give about 12 and two uploads, and both
        // asserts below would fail.
        timers.StartSaveTimers();
        Seconds(305, framesPerSecond: 20);
        Assert.InRange(writes, 5, 7);
        Assert.Single(Cloud.Uploads);
    }

    [Fact]
    public void A_local_save_wins_over_the_cloud_copy_and_the_copy_is_adopted_only_on_an_empty_device()
    {
        World();
        var other = new GameState { boosters = new(), activeZone = Quarry, activeWorld = Main, secondsSpentInGame = 4242, firstSessionTimestamp = 5 };
        // The text for the cloud is made by the storage itself, so it has the form the module will
        // have to read.
        Storage.Save(other);
        Storage.WriteSaveToDisk();
        var copy = Storage.GetRawCompressedSave();
        // Deleting and writing again leaves the device without a game, which is the case in which
        // the module asks the cloud. Without this step the state saved above would still be there
        // and 4242 would prove nothing.
        Storage.DeleteAll();
        Storage.WriteSaveToDisk();

        WithCloud(loggedIn: true, copy: copy);
        var module = StartModule();
        Assert.Equal(1, Cloud!.Reads);
        Assert.Equal(4242, module.State.secondsSpentInGame);
    }

    [Fact]
    public void A_device_with_a_local_game_does_not_ask_the_cloud()
    {
        World();
        Storage.Save(NewState());
        // The text need not be a readable save, because with a local game present it is not
        // fetched.
        WithCloud(loggedIn: true, copy: "anything");
        var module = StartModule();
        Assert.Equal(0, Cloud!.Reads);
        Assert.Equal(1, module.SessionsStarted);
    }

    [Fact]
    public void A_fresh_game_started_before_the_login_is_not_uploaded_over_the_cloud_copy()
    {
        World();
        WithCloud(loggedIn: false, copy: "x");
        StartModule();

        // Three upload periods of 300 seconds go by, so the empty list is not due to a run that
        // was too short.
        Seconds(900);

        Assert.Empty(Cloud!.Uploads);
    }

    [Fact]
    public void The_simulation_advances_on_the_game_stage_only()
    {
        World(factories: 2);
        var module = StartModule();
        Rig.LogTicks = true;

        Step(1, 0.1f);
        var live = Rig.Ticks.Count;
        // Shows that the rig does log ticks, so the empty list further down means a halted
        // simulation and not a silent log.
        Assert.True(live > 0);

        Assert.Equal(PromiseState.Resolved, Settled(module.OpenMap()));
        // Cleared only once the map is open, so ticks from before that moment do not count.
        Rig.Ticks.Clear();
        Step(10, 0.1f);
        Assert.Empty(Rig.Ticks);
        Assert.False(module.IsGameOpened());
    }

    [Fact]
    public void Unlocking_charges_once_adds_one_stamped_record_and_a_second_unlock_is_refused()
    {
        World();
        Reef.Value!.unlockPrice = SoftPrice.CloneWithAmount(500);
        var module = StartModule();
        var unlocked = new List<ILink>();
        module.OnZoneUnlocked += unlocked.Add;
        var before = Balance;
        // Moves the clock away from the start time, so the stamp checked below must have been
        // taken at the unlock.
        Time.AddOffset(10);

        var first = module.UnlockZone(Reef);
        // Asked before the result of the first call is looked at, while the third call comes after
        // it. Both must be refused, and the balance falls by 500 once, not by 1000 or 1500.
        var second = module.UnlockZone(Reef);
        Assert.True(Result(first));
        Assert.False(Result(second));
        Assert.False(Result(module.UnlockZone(Reef)));

        Assert.Equal(before.Value - 500, Balance.Value);
        Assert.Equal(2, module.State.zones.Count);
        Assert.Equal(Time.Now.Value, module.State.GetZone(Reef)!.lastRevenueEarnTimestamp);
        Assert.Equal([Reef], unlocked);
        // Unlocking adds the record but does not switch to the zone.
        Assert.Equal(Quarry, module.GetActiveZone());
    }

    [Fact]
    public void Activating_a_zone_without_a_record_is_refused_and_activating_another_stamps_the_zone_left_and_pools_its_views()
    {
        World();
        App.Views = MakeModule<ViewFactory>();
        var rockLink = Content.Template<ViewLink>("Views/Rock", () =>
        {
            var root = new SceneObject("Rock");
            root.AddComponent<RockView>();
            return root;
        });
        var module = StartModule();
        var rocks = new[] { App.Views.Create<RockView>(rockLink)!, App.Views.Create<RockView>(rockLink)! };
        // Reef is part of the world but has no record yet. The refusal must leave the state alone,
        // neither adding a record nor moving the active zone.
        Assert.Equal(PromiseState.Rejected, Settled(module.SetActiveZone(Reef)));
        Assert.Null(module.State.GetZone(Reef));
        Assert.Equal(Quarry, module.GetActiveZone());

        // The record is added directly, so the switch can be tested without paying for an unlock.
        module.State.AddZone(new Zone { link = Reef });
        var changes = 0;
        module.OnZoneChanged += () => changes++;
        // Without the offset, the stamp written on leaving Quarry could not be told from one
        // written at the start.
        Time.AddOffset(40);
        Assert.Equal(PromiseState.Resolved, Settled(module.SetActiveZone(Reef)));

        Assert.Equal(Time.Now.Value, module.State.GetZone(Quarry)!.lastRevenueEarnTimestamp);
        Assert.Equal(Reef, module.GetActiveZone());
        Assert.Equal(1, changes);
        Assert.Equal(Reef, module.Game.World.ActiveZone.Link);
        Assert.All(rocks, r => Assert.False(r.Active));
        // Both rocks are counted by the pool, which tells views put back from views destroyed;
        // being inactive alone would not.
        Assert.Equal(2, Pool.GetPool(0).CurrentCapacity);
    }

    [Fact]
    public void A_cloud_copy_that_could_not_be_read_holds_uploads_until_it_has_been_looked_at_and_a_late_copy_replaces_the_game()
    {
        World();
        WithCloud(loggedIn: true);
        Cloud!.FailReads = true;
        var module = StartModule();
        Assert.Equal(1, module.SessionsStarted);

        // Passes the first upload at 300 seconds, which must be held back because the read at the
        // start failed and the cloud may hold a better game.
        Seconds(400);
        Assert.Empty(Cloud.Uploads);

        // The copy another device left: the same game further on.
        var played = module.State.secondsSpentInGame;
        // The live state lends itself to making the copy: it is set to 999, written and taken as
        // text, then put back. The running game therefore does not hold 999 before the copy is
        // adopted.
        module.State.secondsSpentInGame = 999;
        Storage.WriteSaveToDisk();
        Cloud.Copy = Storage.GetRawCompressedSave();
        module.State.secondsSpentInGame = played;
        Cloud.FailReads = false;
        var oldGame = module.Game;

        // Connecting makes the module look at the cloud again, and this time the read succeeds.
        Cloud.Connect();
        Step(3, 0.1f);
        Assert.Equal(999, module.State.secondsSpentInGame);
        // Adopting the copy builds a new Game, so a reference taken earlier points to the old one.
        Assert.NotSame(oldGame, module.Game);

        Seconds(301);
        Assert.Single(Cloud.Uploads);
    }

    [Fact]
    public void Focus_coming_back_from_a_rewarded_ad_presents_nothing_and_otherwise_presents_after_the_minimum_time()
    {
        World();
        var ads = new FakeAds();
        AddModule(ads);
        var module = StartModule();
        // Settles the offline revenue of the start itself, so that later windows can only come
        // from the focus changes.
        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        var quarry = module.State.GetZone(Quarry)!;

        Boot.Focus(false);
        quarry.idleProductionSpeed = 5;
        Time.AddOffset(60);
        // The ad ended 3 seconds before the focus came back, which counts as coming from the ad.
        // The second round uses 6 seconds, which no longer does.
        ads.RewardedFinishedAt = Time.Now.Value - 3;
        Boot.Focus(true);
        Step(2, 0.05f);
        Assert.Empty(module.Windows);

        Boot.Focus(false);
        Time.AddOffset(60);
        ads.RewardedFinishedAt = Time.Now.Value - 6;
        Boot.Focus(true);
        Step(2, 0.05f);
        // 5 per second over 60 seconds gives 300. The first absence is not added on, or the window
        // would show 600 for 120 seconds.
        Assert.Equal([(new BigNumber(300), 60L)], module.Windows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_pause_writes_the_save_and_the_return_presents_the_time_away_once(bool windowAnswersAtOnce)
    {
        // The storage made by the base fixture follows the boot that existed before the scripted one.
        Restart();
        World();
        var module = StartModule();
        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        module.WindowAnswersAtOnce = windowAnswersAtOnce;
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 5;
        var writes = 0;
        Storage.OnBeforeSave += () => writes++;
        // Separates the moment of the pause from the start, so the saved stamps must have been
        // taken at the pause.
        Time.AddOffset(7);
        var pausedAt = Time.Now.Value;

        Boot.Focus(false);
        Boot.Pause();
        Step(2, 0.05f);
        // Losing the focus and pausing come together here, yet the save is written once.
        Assert.Equal(1, writes);
        Assert.Equal(pausedAt, Storage.Load<GameState>()!.lastSessionTimestamp);
        Assert.Equal(pausedAt, Storage.Load<GameState>()!.GetZone(Quarry)!.lastRevenueEarnTimestamp);

        Time.AddOffset(100);
        var before = Balance.Value;
        module.Resume();
        Boot.Focus(true);
        Step(2, 0.05f);
        // When the window does not answer at once, it is still open and gets its answer here. The
        // null check covers the case in which none is waiting.
        module.OpenWindow?.Resolve(false);
        Step(2, 0.05f);

        // Resume and the returning focus both report the same absence of 100 seconds. There must
        // be one window and one payment, 5 * 100 = 500, in both cases of the theory.
        Assert.Equal([(new BigNumber(500), 100L)], module.Windows);
        Assert.Equal(500, (int)(Balance.Value - before));
        Assert.Equal(Time.Now.Value, quarry.lastRevenueEarnTimestamp);
    }

    [Fact]
    public void The_world_of_an_ended_event_is_left_through_the_map_exactly_once()
    {
        World();
        var eventWorld = DataAsset.CreateInstance<Gravelmoor.Configs.WorldConfig>();
        eventWorld.softCurrency = Gold;
        eventWorld.startZone = Reef;
        eventWorld.zones = [Reef];
        var eventWorldLink = Asset<Gravelmoor.Configs.WorldConfigLink>("Worlds/Event", eventWorld);
        var ended = DataAsset.CreateInstance<Gravelmoor.Configs.SeasonEvent>();
        ended.world = eventWorldLink;
        ended.startTime = new UnixTimestamp(Time.Now.Value - 100);
        // The event is still running when the module starts and ends 50 seconds later. The offset
        // of 60 further down is what carries the clock past its end.
        ended.endTime = new UnixTimestamp(Time.Now.Value + 50);
        var eventLink = Asset<Gravelmoor.Configs.SeasonEventLink>("Events/Ended", ended);
        var module = StartModule(c =>
        {
            c.worlds = [eventWorldLink, Main];
            c.currentEvents = [eventLink];
        });
        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        Assert.True(module.TrySetSeasonEventActive());
        Step(1, 0.1f);
        Assert.Equal(Reef, module.GetActiveZone());
        Assert.True(module.IsSeasonEventZoneActive());

        var order = new List<string>();
        // The handlers are added after the event world was entered, so order holds only what
        // happens on leaving it. The five frames that follow show that nothing happens while the
        // event runs.
        module.OnMapOpened += () => order.Add("map");
        module.OnSeasonEventFinished += () => order.Add("finished");
        module.OnZoneChanged += () => order.Add("zone " + module.GetActiveZone().GetPath());
        Step(5, 0.1f);
        Assert.Empty(order);

        Time.AddOffset(60);
        // Leaving must not repeat: a second round within these ten frames would add more entries
        // to order.
        Step(10, 0.1f);

        Assert.Equal(["map", "finished", "zone Zones/Quarry"], order);
        Assert.Equal(Quarry, module.GetActiveZone());
    }

    [Fact]
    public void A_zone_locked_behind_its_parent_is_not_sold()
    {
        World();
        Reef.Value!.unlockPrice = SoftPrice.CloneWithAmount(5);
        // The parent has no record in the state, so Reef counts as locked. The price of 5 is there
        // so that a sale made by mistake would show in the balance.
        Reef.Value.parentZone = Link.Create<Gravelmoor.Configs.ZoneConfigLink>("Zones/Nowhere");
        var module = StartModule();
        var before = Balance;

        Assert.False(Result(module.UnlockZone(Reef)));

        Assert.Equal(before, Balance);
        Assert.Null(module.State.GetZone(Reef));
        Assert.True(Logged(LogLevel.Warning, "locked behind its parent"));
    }

    [Fact]
    public void A_bought_prestige_reaches_the_module_and_the_reload_rebuilds_the_zone_from_its_defaults()
    {
        World(factories: 4);
        var module = StartModule();
        var record = module.State.GetZone(Quarry)!;
        // Raises the levels above the default, so that the 0 found after the reload proves a
        // reset.
        record.factories.ForEach(f => f.level = 7);
        // Made by the test over the same record, not taken from the module, so heard shows that a
        // purchase reaches the module from outside it. The purchase moves from the first entry to
        // the second, which costs 10, and so reports level 1.
        var track = new Gravelmoor.Controllers.ZonePrestige(record, new Core.Prestige.PrestigeSettings
        {
            levels = [new() { multiplier = 1f }, new() { multiplier = 2f, price = SoftPrice.CloneWithAmount(10) }],
        });
        var heard = new List<(ILink Zone, long Level)>();
        module.OnPrestigeChanged += heard.Add;

        Assert.True(Result(track.UpgradePrestige()));
        Assert.Equal([((ILink)Quarry, 1L)], heard);
        Assert.Equal(PromiseState.Resolved, Settled(module.ReloadActiveZone()));

        // record was fetched before the reload, so the reset has to happen in that same object.
        // The last assert checks that the live factories agree with it.
        Assert.Equal(4, record.factories.Count);
        Assert.All(record.factories, f => Assert.Equal(0, f.level));
        Assert.All(module.Game.Zone.GetFactories(), f => Assert.Equal(0, f.Level));
    }

    /// <summary>
    /// Adds nothing to View; it gives the Rock template a component type that Create can ask for.
    /// </summary>
    private sealed class RockView : View
    {
    }
}
