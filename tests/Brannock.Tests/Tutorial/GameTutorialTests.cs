/*
 * Plays the tutorial through short scripts of game actions and checks which step it stands on and
 * which is the highest it has reached. DesignedPath is both the full walkthrough and the way other
 * tests get to a starting point: PlayPathTo replays it up to a named line, and the test goes on
 * from there with its own actions, a restart, a prestige or a loaded save. The current step can
 * drop back to "wait" while the highest stays, and the two are compared separately for that
 * reason. StartGame has to run before any action is played.
 */
namespace Brannock.Tests.Tutorial;

[Collection("Host")]
public sealed class GameTutorialTests : TutorialGameTest
{
    /// <summary>From a fresh save: the actions in turn, then the current and the highest step.</summary>
    [Theory]
    [InlineData("", "buyFactory", "buyFactory")]
    [InlineData("buy0", "produceWorkforce", "produceWorkforce")]
    [InlineData("upgradable", "buyFactory", "buyFactory")]
    [InlineData("buy0 upgradable", "upgradeFactory", "upgradeFactory")]
    [InlineData("buy0 tap0", "wait", "produceWorkforce")]
    [InlineData("buy0 tap0 worker", "useTransporter", "useTransporter")]
    [InlineData("buy0 tap0 worker tapShip", "wait", "useTransporter")]
    [InlineData("buy0 tap0 worker tapShip unload", "work", "work")]
    [InlineData("buy0 tap0 worker tapShip unload tapPlanet", "wait", "work")]
    public void Events_move_the_tutorial(string script, string current, string highest)
    {
        StartGame();

        Play(script);

        // Both steps are compared as one pair. After "buy0 tap0", for example, the current step is
        // "wait" while the highest stays at "produceWorkforce".
        Assert.Equal((current, highest), (Current, Highest));
    }

    /// <summary>The designed path, from a fresh save to the prestige in the second zone: after each line's actions, the current and the highest step.</summary>
    public static readonly (string Actions, string Current, string Highest)[] DesignedPath =
    [
        ("", "buyFactory", "buyFactory"),
        ("buy0", "produceWorkforce", "produceWorkforce"),
        ("tap0", "wait", "produceWorkforce"),
        ("worker", "useTransporter", "useTransporter"),
        ("tapShip", "wait", "useTransporter"),
        ("unload", "work", "work"),
        ("tapPlanet", "wait", "work"),
        ("upgradable", "upgradeFactory", "upgradeFactory"),
        ("showUpgrade", "upgradeFactoryUI", "upgradeFactoryUI"),
        ("level hide", "wait", "upgradeFactoryUI"),
        ("hire", "buySupervisor", "buySupervisor"),
        ("showSupervisors", "buySupervisorUI", "buySupervisorUI"),
        ("assign0 hide", "useSupervisorAbilityFactory", "useSupervisorAbilityFactory"),
        ("ability0", "wait", "useSupervisorAbilityFactory"),
        ("hire", "buySupervisorTransporter", "buySupervisorTransporter"),
        ("showShipSupervisors", "buySupervisorUI", "buySupervisorTransporter"),
        ("assignShip hide", "useSupervisorAbilityTransporter", "useSupervisorAbilityTransporter"),
        ("abilityShip", "wait", "useSupervisorAbilityTransporter"),
        ("hire", "buySupervisorWorkforce", "buySupervisorWorkforce"),
        ("assignPlanet", "useSupervisorAbilityWorkplace", "useSupervisorAbilityWorkplace"),
        ("abilityPlanet", "openBoostersWindow", "openBoostersWindow"),
        ("showBoostersForAds", "boostersWindowUI", "boostersWindowUI"),
        ("activated hide", "waitForShop", "waitForShop"),
        ("buy1", "boostersInventoryHud", "boostersInventoryHud"),
        ("showInventory", "freeShopItemOpenShop", "freeShopItemOpenShop"),
        ("showShop", "freeShopItemTake", "freeShopItemTake"),
        ("added hide", "useInventoryBooster", "useInventoryBooster"),
        ("activated hide", "gameCheckPoint", "gameCheckPoint"),
        ("rich", "openMap", "openMap"),
        ("showMap", "unlockZone", "unlockZone"),
        ("unlock", "selectZone", "selectZone"),
        ("selectReef", "enterTheZone", "enterTheZone"),
        ("enter", "waitAfterCheckpoint", "waitAfterCheckpoint"),
        ("learnable", "openMap", "waitAfterCheckpoint"),
        ("showMap", "prestigeHud", "prestigeHud"),
        ("zonesOn", "prestigePanel", "prestigePanel"),
        ("zonesOff", "prestigeHud", "prestigePanel"),
        ("zonesOn", "prestigePanel", "prestigePanel"),
        ("showPrestige", "prestigeWindow", "prestigeWindow"),
        ("prestige", "complete", "complete"),
    ];

    [Fact]
    public void The_designed_path_ends_with_the_prestige_taken_in_the_second_zone()
    {
        StartGame();

        // The lines build on each other within one game, so a line's expected steps hold only
        // after all the lines before it. "showMap", for instance, leads to "unlockZone" the first
        // time and to "prestigeHud" in the second zone.
        foreach (var (actions, current, highest) in DesignedPath)
        {
            Play(actions);
            // The message names the line's actions, because a bare comparison would not tell where
            // in the long path it went wrong.
            Assert.True((current, highest) == (Current, Highest), $"After \"{actions}\": expected {current}/{highest}, found {Current}/{Highest}.");
        }

    }

    /// <summary>The actions of the designed path up to the first line whose actions or current step are <paramref name="last"/> (inclusive).</summary>
    private void PlayPathTo(string last)
    {
        foreach (var (actions, current, _) in DesignedPath)
        {
            Play(actions);
            // The line's actions are played before it is compared, so the matching line is
            // included. The first match wins: "hire" stops at the first supervisor offer, not at
            // the later ones. "gameCheckPoint" matches no actions but the current step of the line
            // that reaches it, and an empty name stops at the first line, before anything was
            // done.
            if (actions == last || current == last)
            {
                return;
            }
        }

        // A misspelled name is noticed only here, after the whole path has been played, and fails
        // the test instead of letting it run from the wrong place.
        throw new ArgumentException("No such line: " + last);
    }

    /// <summary>Played up to a line of the path, then restarted (with the actions after), then the step the tutorial resumes at.</summary>
    [Theory]
    [InlineData("", "", "buyFactory")]
    [InlineData("tap0", "", "produceWorkforce")]
    [InlineData("showUpgrade", "", "-")]
    [InlineData("showUpgrade", "level", "wait")]
    [InlineData("hire", "", "-")]
    [InlineData("hire", "hire", "buySupervisor")]
    [InlineData("assign0 hide", "", "wait")]
    [InlineData("abilityShip", "", "wait")]
    [InlineData("showMap", "", "unlockZone")]
    public void A_restart_resumes_at_the_highest_step_with_the_rules_for_upgrades_supervisors_and_abilities(string pathTo, string beforeRestart, string resumed)
    {
        StartGame();
        // At "tap0" the current step is "wait" but the highest is "produceWorkforce", and the
        // restart is expected to return to the latter. For "assign0 hide" and "abilityShip", whose
        // highest steps concern abilities, it is expected to resume at "wait" instead.
        PlayPathTo(pathTo);
        Play(beforeRestart);
        // Funds are taken away before the restart, so that a step which depends on them cannot
        // resume merely because money was left over from the path.
        Play("poor");
        // This row needs the funds for a supervisor at the moment of the restart, and "poor" has
        // just removed them, so the action is repeated. It is what separates the row from the one
        // without "hire", which resumes at "-".
        if (beforeRestart == "hire")
        {
            Do("hire");
        }

        RestartGame();

        Assert.Equal(resumed, Current);
    }

    [Fact]
    public void A_completed_tutorial_resumes_complete()
    {
        StartGame();
        // The completion has to survive in the save: after the restart both the step and the
        // completed flag are read from the new game.
        Tutorial.ForceComplete();
        RestartGame();
        Assert.Equal(("complete", true), (Current, Tutorial.IsTutorialCompleted()));
    }

    /// <summary>Once the checkpoint is reached, a step ordered before it is never entered again; those at or after it are.</summary>
    [Theory]
    [InlineData("wait", false)]
    [InlineData("buyFactory", false)]
    [InlineData("useInventoryBooster", false)]
    [InlineData("gameCheckPoint", true)]
    [InlineData("openMap", true)]
    [InlineData("prestigeWindow", true)]
    public void After_the_checkpoint_earlier_steps_are_ignored(string step, bool moves)
    {
        StartGame();
        PlayPathTo("gameCheckPoint");
        Assert.Equal("gameCheckPoint", Current);

        // The step is requested directly instead of through game events, so only the rule about
        // the checkpoint decides. "openMap" comes after it and is entered; "useInventoryBooster"
        // comes just before it and leaves the tutorial where it is.
        Tutorial.GoToStep(StepLink(step));

        Assert.Equal(moves ? step : "gameCheckPoint", Current);
    }

    /// <summary>The supervisor offer: when it is made, and when funds changing leave the step alone.</summary>
    [Theory]
    [InlineData("tapPlanet", "hire", "buySupervisor")]
    [InlineData("tapPlanet", "hire poor", "wait")]
    [InlineData("showSupervisors", "poor hire", "buySupervisorUI")]
    [InlineData("showSupervisors", "poor", "buySupervisorUI")]
    [InlineData("ability0", "hire", "buySupervisorTransporter")]
    [InlineData("abilityPlanet", "hire", "openBoostersWindow")]
    public void The_supervisor_offer_follows_the_funds_unless_a_supervisors_window_is_open_or_the_offers_are_over(string pathTo, string then, string current)
    {
        StartGame();
        PlayPathTo(pathTo);

        // From "tapPlanet" the tutorial is waiting, so "hire" brings the offer and a following
        // "poor" withdraws it again. After "showSupervisors" the step stays in the window whatever
        // the funds do, and after "abilityPlanet" all three offers have been made, so "hire"
        // changes nothing.
        Play(then);

        Assert.Equal(current, Current);
    }

    [Theory]
    [InlineData("buy0")]
    [InlineData("showUpgrade")]
    [InlineData("rich")]
    public void The_first_prestige_in_the_first_zone_completes_the_tutorial_from_any_step(string pathTo)
    {
        StartGame();
        PlayPathTo(pathTo);

        // None of the three starting points has entered the second zone yet. "rich" already lies
        // beyond the checkpoint, which shows that the shortcut to completion works on both sides
        // of it.
        Play("prestige");

        Assert.Equal(("complete", true), (Current, Tutorial.IsTutorialCompleted()));
    }

    [Fact]
    public void Skipping_in_the_settings_completes_the_tutorial()
    {
        StartGame();
        PlayPathTo("tap0");

        // At "tap0" the tutorial is unfinished and waiting, so the completion can only come from
        // this call.
        Module.SkipTutorial();

        Assert.Equal(("complete", true), (Current, Tutorial.IsTutorialCompleted()));
    }

    [Fact]
    public void Adopting_a_cloud_save_completes_the_tutorial_over_the_record_it_brings()
    {
        StartGame();
        PlayPathTo("tap0");
        // The save is written while the tutorial is unfinished, so the raw save loaded next
        // carries an incomplete record. Completion must win over that record, for the highest step
        // as well as for the current one.
        Storage.WriteSaveToDisk();

        Storage.LoadRawSave(Storage.GetRawCompressedSave());

        Assert.Equal(("complete", true), (Current, Tutorial.IsTutorialCompleted()));
        Assert.Equal("complete", Highest);
    }

    /// <summary>
    /// Steps are looked up by name among the public fields of the config, except for "wait", which
    /// is read directly. A renamed field therefore still compiles, and the lookup fails with a null
    /// reference only when the test runs.
    /// </summary>
    private Plinth.Core.TutorialStepLink StepLink(string field) =>
        field == "wait" ? Steps.wait : (Plinth.Core.TutorialStepLink)typeof(Brannock.Core.BrannTutorialConfig).GetField(field)!.GetValue(Steps)!;

    [Fact]
    public void A_reloaded_zone_moves_the_tutorial_through_its_new_stations_and_the_old_ones_fall_silent()
    {
        StartGame();
        Play("buy0");
        // The station is fetched before the reload, because afterwards the same call is meant to
        // give the new one.
        var old = Factory(0);

        Play("reloadZone");
        // Activating the station from before the reload must not count as the tap the step is
        // waiting for. The "tap0" that follows reaches the new station and moves the tutorial on
        // to "wait", so the silence is not just a tutorial that stopped listening.
        old.Activate();
        Assert.Equal("produceWorkforce", Current);

        Play("tap0");
        Assert.Equal("wait", Current);
    }
}
