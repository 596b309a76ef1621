/*
 * Boots the shipped content in a headless host. One test only inspects that content: templates,
 * texts and the free booster. The other plays from the first purchase to the supervisor window,
 * alternating player actions with waits. Those waits step host frames until the tutorial, a marker
 * or a promise gets there, and each is bounded, so a stuck tutorial ends in a failure.
 */
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Tutorials;

namespace Brannock.Tests.Tutorial;

/// <summary>The real manifest and content, headless, from a fresh save: the tutorial as the player meets it.</summary>
[Collection("Host")]
public sealed class TutorialPlayTests : GameHostTest
{
    private BrannTutorialController Tutorial => (BrannTutorialController)Root.Main.TutorialController!;

    private BrannTutorialConfig Steps => (BrannTutorialConfig)Link.Create<ModuleConfigLink>("Configs/TutorialConfig").Value!;

    private string Current => Tutorial.CurrentStep.Value?.GetPath() ?? "-";

    [Fact]
    public void Every_hinted_step_of_the_shipped_tutorial_has_a_hint_template_and_its_text_in_every_language_and_the_free_booster_exists()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized);
        // Keyed by the first column; ToDictionary throws on a repeated key, so a duplicate text
        // key fails the test too.
        var sheet = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "localization.tsv"))
            .Select(l => l.Split('\t')).ToDictionary(c => c[0], c => c);
        var hinted = typeof(BrannTutorialConfig).GetFields().Where(f => f.FieldType == typeof(TutorialStepLink))
            .Select(f => (TutorialStepLink)f.GetValue(Steps)!).Where(s => s.Value!.view.HasValue).ToList();

        // With the path check below, this ties the template list and the hinted steps together: a
        // step added on one side only changes one count.
        Assert.Equal(TutorialHintTemplates.Hints.Count, hinted.Count);
        var free = Steps.freeBoosterConfig.Load();
        RunUntil(() => free.CurrentState != PromiseState.Pending);
        Assert.Equal(PromiseState.Resolved, free.CurrentState);
        foreach (var step in hinted)
        {
            var name = step.GetPath()[TutorialMarkers.StepsFolder.Length..];
            Assert.Equal(TutorialHintTemplates.Folder + name, step.Value!.view.GetPath());
            Assert.True(AddrCache.Loaded(step.Value.view.GetPath()), name + " has no hint template");
            // The first cell is the key; each cell after it must be filled.
            Assert.True(sheet.TryGetValue(TutorialHintTemplates.TextKey(name), out var row) && row.Skip(1).All(t => t.Length > 0), name + " has no text in every language");
        }
    }

    [Fact]
    public void A_fresh_game_leads_from_the_first_factory_to_its_upgrade_and_supervisor_with_the_hints_in_their_windows()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));

        // A currency asset can outlive a host in this process, with what an earlier game there left in it: empty each
        // the stations pay with, in the frame the game appears, before anything the tutorial follows can see it.
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        var game = ((BrannockGame)Root.Main.Game!).Controller!;
        var first = game.World.ActiveZone.GetFactory(0)!;
        // The three may be one and the same currency, so Distinct empties each just once.
        foreach (var currency in new[] { game.World.Funds, first.UpgradeController.Funds!, first.Supervisors.FundsSource }.Distinct())
        {
            currency.Take(currency.Amount.Value);
        }

        // The controller can exist before it is bound to the game, so existence alone is not
        // enough.
        RunUntil(() => Root.Main.TutorialController is BrannTutorialController { IsBound: true });
        var zone = game.World.ActiveZone;
        var factory = zone.GetFactory(0)!;
        var funds = game.World.Funds;
        Assert.Equal("Tutorial/Steps/BuyFactory", Current);
        funds.Add(factory.PriceSoftCurrency.amount);

        Assert.Equal(PromiseState.Resolved, Settle(factory.Purchase(payWithSoft: true)));
        Assert.Equal("Tutorial/Steps/ProduceWorkforce", Current);
        factory.Activate();
        Assert.Equal("Tutorial/Steps/Wait", Current);
        // At 60 frames a second this allows 20 s, and the 3600 further down a minute, for the game
        // to do its part after the tap.
        Reach("UseTransporter", 1200);
        zone.Transporter.Activate();
        Assert.Equal("Tutorial/Steps/Wait", Current);
        Reach("Work", 3600);
        zone.Workplace.Activate();
        Assert.Equal("Tutorial/Steps/Wait", Current);

        // Emptied first, so that the earnings so far don't add to the price of one level.
        funds.Take(funds.Amount.Value);
        funds.Add(factory.UpgradeController.GetUpgradePrice(1));
        Root.Main.Windows!.Show<UpgradeWindow, UpgradeWindow.Args>(new UpgradeWindow.Args { upgradable = factory });
        RunUntil(() => Current == "Tutorial/Steps/UpgradeFactoryUI");
        // The step can become current some frames before its hint shows, so the marker gets a wait
        // of its own.
        RunUntil(() => Marker("UpgradeFactoryUI").IsShowing);
        Assert.True(factory.UpgradeController.LevelUp(1));
        Assert.Equal("Tutorial/Steps/Wait", Current);
        RunUntil(() => !Marker("UpgradeFactoryUI").IsShowing);
        Root.Main.Windows.HideAll();

        var price = default(BigNumber);
        // The price must arrive at once: it is added on the next line, with no frame stepped
        // between.
        factory.Supervisors.GetPrice().Done(p => price = p);
        funds.Add(price);
        RunUntil(() => Current == "Tutorial/Steps/BuySupervisor");
        Root.Main.Windows.Show<SupervisorsSelectionWindow, ISupervisorsManager>(factory.Supervisors);
        RunUntil(() => Current == "Tutorial/Steps/BuySupervisorUI");
        RunUntil(() => Marker("BuySupervisorUI").IsShowing);
        // A hint that fails without stopping the play would show only in the log.
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    private void Reach(string step, int frames)
    {
        // Ends as soon as the step is current; the assertion then reports where the tutorial stood
        // instead.
        for (var i = 0; i < frames && Current != TutorialMarkers.StepsFolder + step; i++)
        {
            Host.Step(1f / 60f);
        }

        Assert.True(TutorialMarkers.StepsFolder + step == Current, $"at {Current}, highest {Tutorial.HighestStep?.GetPath()}, factory level {((BrannockGame)Root.Main.Game!).Controller!.World.ActiveZone.GetFactory(0)!.Level}");
    }

    /// <summary>
    /// Looked up anew at each call, since markers come and go with their windows. First throws when
    /// no live, active marker has the step, so wait for the step before asking.
    /// </summary>
    private TutorialStepView Marker(string step) =>
        Host.Listed<TutorialStepView>().First(m => m.IsAlive && m.Owner.ActiveInHierarchy && m.tutorialStepLink.GetPath() == TutorialMarkers.StepsFolder + step);

    private PromiseState Settle(IBasePromise promise)
    {
        // Gives up after 30 frames, half a second, and returns the state as it is, so a promise
        // still pending fails in the caller's assertion.
        for (var i = 0; i < 30 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }
}
