using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;

namespace Brannock.Tests.EndToEnd;

/// <summary>
/// The shipped game over a long simulated session in big steps: every round buys the active zone's stations and their
/// supervisors, plays two minutes, takes the prestige when offered (two minutes a round do not earn one with the shipped numbers) and moves to the other zone. What lives between
/// rounds (scene objects, colliders, handlers) must not grow, nor memory after the warm-up, nor the save.
/// </summary>
[Collection("Host")]
public sealed class SoakTests : GameHostTest
{
    private const int Rounds = 16;
    private const int WarmUpRounds = 4;

    [Fact]
    public void Rounds_of_play_prestige_and_zone_switches_keep_objects_handlers_memory_and_the_save_bounded()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        ClaimStartGift();
        var game = (BrannockGame)Root.Main.Game!;
        var zones = game.GetMainWorld().Value!.zones;
        var leftover = game.Controller!.World.Funds.Amount.Value;

        (int Objects, int Colliders, int Clock, int Funds) after = default;
        long memoryAfterWarmUp = 0;
        var maxima = (Objects: 0, Colliders: 0, Clock: 0, Funds: 0);
        for (var round = 0; round < Rounds; round++)
        {
            var zone = game.Controller!.World.ActiveZone;
            var funds = game.Controller.World.Funds;
            funds.Add(new BigNumber(System.Numerics.BigInteger.Pow(10, 15)));
            for (var i = 0; zone.GetFactory(i) is { } factory; i++)
            {
                if (factory.CurrentPurchaseStatus.Value != PurchaseStatus.Purchased)
                {
                    Settle(factory.Purchase(payWithSoft: true));
                }

                factory.UpgradeController.LevelUp(10);
            }

            foreach (var station in new ISubordinate[] { zone.GetFactory(0)!, zone.Transporter, zone.Workplace })
            {
                if (!station.Supervisors.IsAssigned.Value)
                {
                    var hired = station.Supervisors.BuyNew();
                    Settle(hired);
                    hired.Done(s => Settle(station.Supervisors.Assign(s)));
                }
            }

            for (var s = 0; s < 120; s++)
            {
                Host.Step(1f);
            }

            if (game.Controller!.GetZonePrestige(game.GetActiveZone()) is { } prestige && prestige.IsAvailable.Value)
            {
                var upgraded = prestige.UpgradePrestige();
                Settle(upgraded);
            }

            var next = zones[(zones.FindIndex(z => z.GetPath() == game.GetActiveZone().GetPath()) + 1) % 2];
            if (!game.IsZoneUnlocked(next))
            {
                Settle(game.UnlockZone(next));
            }

            Settle(game.SetActiveZone(next), 600);
            RunUntil(() => game.IsGameOpened() && !game.StageManager.IsLoading.Value && game.Controller != null, 600);
            for (var i = 0; i < 30; i++)
            {
                Host.Step(1f / 60f);
            }

            after = Measure(game);
            if (round == WarmUpRounds - 1)
            {
                maxima = after;
                memoryAfterWarmUp = Memory();
            }
            else if (round >= WarmUpRounds)
            {
                Assert.True(after.Objects <= maxima.Objects + 50, $"round {round}: {after} after the warm-up's {maxima}");
                Assert.True(after.Colliders <= maxima.Colliders + 10, $"round {round}: {after} after the warm-up's {maxima}");
                Assert.True(after.Clock <= maxima.Clock && after.Funds <= maxima.Funds, $"round {round}: {after} after the warm-up's {maxima}");
            }
        }

        var growth = Memory() - memoryAfterWarmUp;
        Assert.True(growth < 16L << 20, $"memory grew by {growth >> 10} KB after the warm-up");
        Host.RequestQuit();
        Host.Step(1f / 60f);
        var saved = Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(saved < 512 * 1024, $"the data folder holds {saved >> 10} KB");
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));

        var credits = game.Controller!.World.Funds;
        credits.Take(credits.Amount.Value);
        credits.Add(leftover);
    }

    private (int Objects, int Colliders, int Clock, int Funds) Measure(BrannockGame game)
    {
        var objects = 0;
        foreach (var scene in Host.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                objects += root.GetComponentsInChildren<Transform>(includeInactive: true).Count();
            }
        }

        return (objects, Host.Listed<Collider2D>().Count, Handlers(Root.Main.Clock!.Now, "OnValueChanged"), Handlers(game.Controller!.World.Funds.Amount, "OnValueChanged"));
    }

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int Handlers(object owner, string eventName)
    {
        for (var type = owner.GetType(); type != null; type = type.BaseType)
        {
            if (type.GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic) is { } field)
            {
                return (field.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
            }
        }

        return 0;
    }

    private void Settle(IBasePromise promise, int frames = 60)
    {
        for (var i = 0; i < frames && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }
    }
}
