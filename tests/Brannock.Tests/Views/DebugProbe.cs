/*
 * Boots the shipped game, switches on a revenue booster in the active zone and gathers what the
 * views then show: bottom anchors, camera position, game views with their chips, active boosters
 * and logged warnings. The report leaves as the message of the closing Assert.Fail, so a run that
 * gets that far is listed as failed, with the dump as its text.
 */
using Brannock.Core;
using Brannock.Views;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Views;

[Collection("Host")]
public sealed class DebugProbe : GameHostTest
{
    [Fact]
    public void Probe()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        var zone = ((BrannockGame)Root.Main.Game!).Controller!.World.ActiveZone;
        zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>("Game/Boosters/Revenue2"), 1, null);
        // Half a second of frames lets the views react to the booster before they are read.
        for (var i = 0; i < 30; i++) { Host.Step(1f / 60f); }
        var lines = new List<string>();
        foreach (var o in Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene).SelectMany(s => s.RootObjects))
        {
            // Passing true takes in inactive objects too, which is why the flags are printed.
            foreach (var a in o.GetComponentsInChildren<ScreenBottomAnchor>(true)) lines.Add($"{a.Owner.GetFullName()} active={a.Owner.ActiveInHierarchy} enabled={a.Enabled} pos={a.Transform.Position}");
        }
        lines.Add("cam " + Camera.Main?.Transform.Position);
        var gv = Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<GameView>(true)).ToList();
        foreach (var g in gv) { lines.Add($"gv {g.Owner.GetFullName()} active={g.Owner.ActiveInHierarchy} chips={g.Chips.Count} set={g.chipBoosters?.ActiveElementsCount}"); }
        lines.Add("active boosters " + zone.Boosters.GetActiveBoosters(Plinth.Core.Boosters.BoosterType.Temporary, null).Count());
        lines.AddRange(Log.AtLevel(LogLevel.Warning).Select(e => e.Text).Take(10));
        Assert.Fail(string.Join("\n", lines.Distinct()));
    }
}
