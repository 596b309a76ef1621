using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Views;

/// <summary>Registers the world's view templates at the addresses the game's content links to, and the painters of their art.</summary>
public static class WorldViewTemplates
{
    public const string GameView = "Views/GameView";
    public const string Zone = "Views/Zone";
    public const string Factory = "Views/Factory";
    public const string WorkerBlob = "Views/WorkerBlob";
    public const string Planet = "Views/Planet";
    public const string Bot = "Views/Bot";
    public const string Ship = "Views/Ship";
    public const string CoinPop = "Views/CoinPop";
    public const string Supervisor = "Views/Supervisor";

    /// <summary>The booster target whose timed boosters the chip row shows.</summary>
    public const string ChipTarget = "Game/Boosters/Targets/GlobalRevenue";

    /// <summary>
    /// The zones with a colour of their own: the content holds, per zone, the ship's bodies and the factories' loading
    /// dock painted in it (the pacing tool's zone script writes them).
    /// </summary>
    public static readonly string[] TintedZones = ["Cinder", "Glacia", "Verdant", "Dune", "Nimbus"];

    public static ZoneConfigLink ZoneLink(string zone) => Link.Create<ZoneConfigLink>($"Game/Zones/{zone}");

    public static SpriteLink ZoneSprite(string zone, string picture) => Link.Create<SpriteLink>($"Sprites/Zones/{zone}/{picture}");

    /// <summary>The planets with clouds of their own: name, cloud colour and seed.</summary>
    private static readonly (string Name, string Color, int Seed)[] _clouds =
    [
        ("Cinder", "#FFE2CC55", 5),
        ("Glacia", "#F2FBFF77", 9),
        ("Verdant", "#E8FFF066", 13),
    ];

    /// <summary>
    /// Paints every planet's clouds side by side (the generator keeps them): whichever zone a start opens on, its first
    /// frames then draw the clouds instead of waiting for them.
    /// </summary>
    public static void PaintCloudPictures() =>
        Parallel.ForEach(_clouds, static c => ArtGenerators.Create("b-clouds", ZoneTemplates.CloudsArt(c.Color, c.Seed)));

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        WorldArt.Register();
        store.RegisterTemplate(GameView, () => ZoneTemplates.BuildGameView(Link.Create<BoosterTargetLink>(ChipTarget)), typeof(BrannGameView));
        store.RegisterTemplate(Zone, ZoneTemplates.BuildZone, typeof(ZoneView));
        store.RegisterTemplate(Factory, FactoryTemplates.BuildFactory, typeof(FactoryView));
        store.RegisterTemplate(WorkerBlob, FactoryTemplates.BuildWorkerBlob, typeof(WorkerTransportView));
        for (var kind = 0; kind < FactoryTemplates.Kinds; kind++)
        {
            var k = kind;
            store.RegisterTemplate(FactoryTemplates.CustomAddress(k), () => FactoryTemplates.BuildCustom(k), typeof(CustomFactoryView));
            for (var level = 0; level < FactoryTemplates.SkinLevels; level++)
            {
                var l = level;
                store.RegisterTemplate(FactoryTemplates.SkinAddress(k, l), () => FactoryTemplates.BuildSkin(k, l), typeof(FactorySkinView));
            }
        }

        store.RegisterTemplate(Planet, StationTemplates.BuildPlanet, typeof(MinerView));
        store.RegisterTemplate(Bot, StationTemplates.BuildBot, typeof(BotView));
        foreach (var (name, color, seed) in _clouds)
        {
            store.RegisterTemplate(StationTemplates.CloudsAddress(name), () => StationTemplates.BuildClouds(color, seed), typeof(CloudView));
        }

        store.RegisterTemplate(Ship, StationTemplates.BuildShipStation, typeof(TransporterView));
        for (var level = 0; level < StationTemplates.ShipLevels; level++)
        {
            var l = level;
            store.RegisterTemplate(StationTemplates.ShipAddress(l), () => StationTemplates.BuildShip(l), typeof(ShipView));
        }

        store.RegisterTemplate(CoinPop, ZoneTemplates.BuildCoinPop, typeof(CoinView));
        store.RegisterTemplate(Supervisor, ZoneTemplates.BuildSupervisor, typeof(CustomSupervisorView));
    }
}
