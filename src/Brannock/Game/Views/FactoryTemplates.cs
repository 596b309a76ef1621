using Brannock.Core;
using System.Numerics;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Utils.UI;
using static Brannock.Views.WorldKit;

namespace Brannock.Views;

/// <summary>
/// The factory's templates: the shared factory view (its three looks, prices, unlock, numbers and world buttons),
/// one custom view per slot kind (the building's own palette) with a skin per prestige level, and the worker blob.
/// A slot is laid out about its anchor: the building on the left, the loading dock in the middle, the ship's
/// loading point on the right, the supervisor and the factory number at the far left.
/// </summary>
internal static class FactoryTemplates
{
    public const int Kinds = 5;
    public const int SkinLevels = 3;

    public static readonly Vector2 BuildingAt = new(-2.55f, 0.2f);
    public static readonly Vector2 DockAt = new(-0.35f, -0.45f);

    // The centre of the for-sale and unlock rows: their right edge stays left of the display's column of side buttons.
    private const float ForSaleX = 1.4f;

    // Wall, roof, accent: a palette per slot kind, all of one brightness so the texts read on every one.
    private static readonly (string Wall, string Roof, string Accent)[] _palettes =
    [
        ("#4F6FA8", "#27335A", "#FF8A3D"),
        ("#6A5BB0", "#2E2658", "#5BE3C8"),
        ("#3F8C8A", "#1F3F48", "#FFD24A"),
        ("#A85B6A", "#4A2331", "#7FD0FF"),
        ("#7A8A46", "#333F20", "#FF6FA8"),
    ];

    // What a prestige level adds: a brighter roof trim and warmer windows as the zone is restarted.
    private static readonly (string Window, float Lift)[] _levels = [("#FFCB61", 0f), ("#FFE9A3", 0.12f), ("#9FF7FF", 0.22f)];

    public static string CustomAddress(int kind) => $"Views/Factories/Custom{kind + 1}";

    public static string SkinAddress(int kind, int level) => $"Views/Factories/Custom{kind + 1}/Level{level + 1}";

    public static SceneObject BuildFactory()
    {
        var root = new SceneObject("Factory");
        var view = root.AddComponent<FactoryView>();
        view.coveredBelow = ZoneTemplates.PlanetAreaHeight - 0.4f;
        view.coveredAbove = ZoneTemplates.TopBarHeight;

        var route = Obj("Worker Route", root, 0f, 0f);
        view.workerRoute = route.AddComponent<Route>();
        Obj("Start", route, BuildingAt.X + 0.55f, -0.55f);
        Obj("End", route, DockAt.X - 0.25f, -0.2f);
        view.unloadingPoint = Obj("Ship Load Point", root, 1.55f, -0.05f).Transform;

        // Working: the custom art hangs here, with the numbers and the station's buttons.
        var purchased = Obj("Purchased", root);
        view.purchasedState = purchased;
        var activation = Obj("Activation", purchased, BuildingAt.X, BuildingAt.Y);
        activation.AddComponent<BoxCollider2D>().Size = new Vector2(2.3f, 2.1f);
        view.activationButton = activation.AddComponent<Physics2DButton>();
        view.activationButton.bounce = Bounce(activation);
        TutorialMarkers.AddWorld(activation.Transform, "ProduceWorkforce");
        // Above the blobs' own numbers as they reach the dock, and clear of the stacked boxes.
        view.workForceText.SceneObject = Text("Work Force", purchased, DockAt.X, DockAt.Y + 1.25f, 2.2f, 0.42f, Good, layer: "Factory", order: 40).Owner;

        var bar = Obj("Production Bar", purchased, BuildingAt.X, -1.05f);
        Panel("Back", bar, BarBackSprite, 0f, 0f, 2.1f, 0.26f, "Factory", 30);
        var fill = Panel("Fill", bar, BarFillSprite, -1.03f, 0f, 2.06f, 0.22f, "Factory", 31);
        var fillBar = bar.AddComponent<TiledSpriteProgressBar>();
        fillBar.sprite = fill;
        view.productionBar.SceneObject = bar;

        view.upgradeButton = UpgradeButtonAt(purchased, DockAt.X, -1.2f);
        view.supervisorButton = SupervisorSlot(purchased, out var assign);
        view.assignSupervisorsButton = assign;
        TutorialMarkers.AddWorld(view.upgradeButton.Owner.Transform, "UpgradeFactory");
        TutorialMarkers.AddWorld(assign.Owner.Transform, "BuySupervisor");
        TutorialMarkers.AddWorld(view.supervisorButton.abilityTimer!.Transform, "UseSupervisorAbilityFactory");

        var badge = Obj("Number", root, BuildingAt.X - 1.05f, BuildingAt.Y - 0.55f);
        Picture("Badge", badge, ArtGenerators.Create("b-chip", "size=96,color=#FFD24A"), 0f, 0f, 0.62f, "Factory", 30);
        view.orderNumberText.SceneObject = Text("Digits", badge, 0f, 0.02f, 0.8f, 0.34f, Color.White, layer: "Factory", order: 32).Owner;

        // For sale: a title and the unlock with its buy buttons.
        var available = Obj("Available", root);
        view.availableToPuchaseState = available;
        view.purchaseFactoryTitle.SceneObject = Text("Title", available, ForSaleX, 0.75f, 4.6f, 0.44f, Color.White, layer: "Factory", order: 40).Owner;
        var unlockerObject = Obj("Unlocker", available);
        unlockerObject.AddComponent<FactoryViewUnlockHandler>();
        var unlocker = unlockerObject.AddComponent<UnlockerView>();
        view.unlocker = unlocker;

        // A supervisor's perk can make the unlock cheaper: the view reads its price again when supervisors move.
        unlockerObject.AddComponent<SupervisorUnlockerUpdater>();
        unlocker.updater = new UnlockerUpdater(unlockerObject);
        unlocker.unlocked = Obj("Unlocked", unlockerObject);
        view.purchaseButton = PriceButton("Buy", unlocker.unlocked, ForSaleX - 1.1f, -0.2f, 2.1f, CoinSprite, "Factory", 30);
        TutorialMarkers.AddWorld(view.purchaseButton.Owner.Transform, "BuyFactory");
        view.purchaseForHardButton = PriceButton("Buy For Gems", unlocker.unlocked, ForSaleX + 1.1f, -0.2f, 2.1f, GemSprite, "Factory", 30);

        // Gems are bought with money: spending them asks first.
        view.unlockConfirmationWindow = Link.Create<WindowLink>(typeof(ConfirmPurchaseWindow).ToAddress());
        unlocker.locked = Obj("Locked", unlockerObject);
        view.unlockTitle.SceneObject = Text("Unlock Title", unlocker.locked, ForSaleX, 0.3f, 4.6f, 0.36f, Body, layer: "Factory", order: 40).Owner;
        unlocker.unlockButton = PriceButton("Unlock", unlocker.locked, ForSaleX - 0.6f, -0.45f, 2.2f, CoinSprite, "Factory", 30);
        view.unlockDurationText.SceneObject = Text("Duration", unlocker.locked, ForSaleX + 1.55f, -0.45f, 1.4f, 0.34f, Hint, layer: "Factory", order: 40).Owner;
        unlocker.isUnlocking = Obj("Unlocking", unlockerObject);
        unlocker.unlockTimer.SceneObject = Text("Timer", unlocker.isUnlocking, ForSaleX - 0.3f, 0.35f, 2.6f, 0.4f, Color.White, layer: "Factory", order: 40).Owner;
        var timeBar = Obj("Time Bar", unlocker.isUnlocking, ForSaleX, -0.15f);
        Panel("Back", timeBar, BarBackSprite, 0f, 0f, 3f, 0.28f, "Factory", 30);
        var timeFill = Panel("Fill", timeBar, BarFillSprite, -1.48f, 0f, 2.96f, 0.24f, "Factory", 31);
        timeBar.AddComponent<TiledSpriteProgressBar>().sprite = timeFill;
        unlocker.timeBar.SceneObject = timeBar;

        // The wait's two shortcuts side by side, as the buy buttons are: gems skip what is left, a video takes its share
        // off, the share written on the button beside the play mark.
        unlocker.skipTimeButton = PriceButton("Skip", unlocker.isUnlocking, ForSaleX - 1.1f, -0.8f, 2.1f, GemSprite, "Factory", 30);
        var reduce = PriceButton("Reduce", unlocker.isUnlocking, ForSaleX + 1.1f, -0.8f, 2.1f, VideoSprite, "Factory", 30);
        reduce.priceText.SceneObject!.SetActive(false);
        unlocker.reduceTimeTxt.SceneObject = Text("Reduce", reduce.Owner, 0.22f, 0.02f, 1.4f, 0.4f, Color.White, layer: "Factory", order: 33).Owner;
        unlocker.reduceTimeButton = reduce;

        // The price's picture is a triangle pointing up: turned, it is the play mark of a video.
        reduce.icon.SceneObject!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

        // Locked: the plot waits behind a lock until the factory before it is bought.
        var locked = Obj("Locked", root);
        view.lockedState = locked;
        Picture("Lock", locked, ArtGenerators.Create("b-lock", "size=64"), BuildingAt.X, BuildingAt.Y - 0.1f, 0.8f, "Factory", 30);
        return root;
    }

    public static SceneObject BuildCustom(int kind)
    {
        var root = new SceneObject($"Factory Art {kind + 1}");
        var custom = root.AddComponent<CustomFactoryView>();
        for (var level = 0; level < SkinLevels; level++)
        {
            custom.prestigeSkins.Add(Link.Create<ViewLink>(SkinAddress(kind, level)));
        }

        var purchased = Obj("Purchased", root);
        custom.purchasedState = purchased;

        // The skin is the working factory's look: it shows and hides with the purchased state.
        custom.factoryPoint = Obj("Factory Point", purchased).Transform;
        var smoke = Picture("Smoke", purchased, ArtGenerators.Create("glow", "size=64,color=#DDE6FF88,falloff=1.5"), BuildingAt.X + 0.75f, BuildingAt.Y + 1.35f, 0.7f, "Factory", 3);
        var flicker = smoke.Owner.AddComponent<SpriteFlicker>();
        flicker.frequency = 0.6f;
        _ = flicker;

        var available = Obj("Available", root);
        var art = available.AddComponent<CustomUnlockerView>();
        custom.availableToPuchaseState = art;
        art.locked = Obj("Locked", available);
        art.isUnlocking = Obj("Unlocking", available);
        art.unlocked = Obj("Unlocked", available);
        Ghost(available, kind, 0.55f);

        var locked = Obj("Locked", root);
        custom.lockedState = locked;
        Ghost(locked, kind, 0.28f);
        return root;
    }

    public static SceneObject BuildSkin(int kind, int level)
    {
        var root = new SceneObject($"Factory Skin {kind + 1}.{level + 1}");
        var skin = root.AddComponent<FactorySkinView>();
        var building = Picture("Building", root, BuildingSprite(kind, level), BuildingAt.X, BuildingAt.Y, 2.5f, "Factory", 1);
        skin.factoryImage.SceneObject = Image(building).Owner;
        var dock = Picture("Dock", root, ArtGenerators.Create("b-pad", $"width=128,height=96,accent={_palettes[kind].Accent}"), DockAt.X, DockAt.Y, 1.9f, "Factory", 1);
        skin.wareHouseImage.SceneObject = Image(dock).Owner;

        // The building keeps its slot's palette; the dock takes the zone's colour.
        foreach (var zone in WorldViewTemplates.TintedZones)
        {
            skin.wareHouseColorPairs.Add(new ZoneColorPair(WorldViewTemplates.ZoneSprite(zone, "Dock"), WorldViewTemplates.ZoneLink(zone)));
        }
        if (level > 0)
        {
            // Restarted zones light their factories up.
            Picture("Glow", root, ArtGenerators.Create("glow", $"size=64,color={_levels[level].Window}55,falloff=1.4"), BuildingAt.X, BuildingAt.Y, 3.2f, "Factory", 0);
        }

        return root;
    }

    public static SceneObject BuildWorkerBlob()
    {
        var root = new SceneObject("Worker Blob");
        var blob = root.AddComponent<WorkerTransportView>();
        blob.poolCapacity = 8;
        blob.moveCurve = Ease();
        blob.sprite = Picture("Blob", root, ArtGenerators.Create("b-blob", "size=64,color=#5BE37D"), 0f, 0f, 0.95f, "Factory", 0);
        blob.cover = Picture("Spark", root, ArtGenerators.Create("glow", "size=64,color=#FFFFFFCC,core=0.2,falloff=2.5"), -0.08f, 0.1f, 0.34f, "Factory", 1);
        blob.colorGradient = Fade(Color.White);
        blob.colorGradientCover = Fade(Color.White);
        var text = Text("Amount", root, 0f, 0.5f, 1.6f, 0.34f, Good, layer: "Factory", order: 45);
        blob.workForceText = text.main;
        blob.workForceTextGradient = Fade(Good);

        // The blob colours its text's face; the shadow follows its fade.
        root.AddComponent<ShadowFollower>().text = text;
        return root;
    }

    public static AnimationCurve Ease() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Fades in over the first tenth of the way and out over the last.</summary>
    public static Gradient Fade(Color color)
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            [new GradientColorKey(color, 0f), new GradientColorKey(color, 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.1f), new GradientAlphaKey(1f, 0.85f), new GradientAlphaKey(0f, 1f)]);
        return gradient;
    }

    public static Sprite CoinSprite => ArtGenerators.Create("coin", "size=64");

    public static Sprite GemSprite => ArtGenerators.Create("gem", "size=64");

    /// <summary>The play mark of a price paid by watching a video, before the price's own picture is drawn.</summary>
    public static Sprite VideoSprite => ArtGenerators.Create("triangle", "size=64,color=#5BE3C8");

    /// <summary>Paints the first level's buildings side by side (the generator keeps them): every zone's plots show them.</summary>
    public static void PaintPictures() => Parallel.For(0, Kinds, static kind => BuildingSprite(kind, 0));

    private static Sprite BuildingSprite(int kind, int level)
    {
        var (wall, roof, accent) = _palettes[kind % _palettes.Length];
        var (window, _) = _levels[Math.Clamp(level, 0, _levels.Length - 1)];
        return ArtGenerators.Create("factory", $"size=160,wall={wall},roof={roof},accent={accent},window={window}");
    }

    private static void Ghost(SceneObject parent, int kind, float alpha)
    {
        var ghost = Picture("Plot", parent, BuildingSprite(kind, 0), BuildingAt.X, BuildingAt.Y, 2.5f, "Factory", 1);
        ghost.Color = new Color(0.35f, 0.42f, 0.6f, alpha);
    }

    private static UpgradeButton UpgradeButtonAt(SceneObject parent, float x, float y)
    {
        var button = Button("Upgrade", parent, x, y, 1.9f, 0.62f, out _, secondary: true, layer: "Factory", order: 30);
        var upgrade = button.Owner.AddComponent<UpgradeButton>();
        var level = Text("Level", button.Owner, -0.12f, 0.02f, 1.5f, 0.34f, Color.White, layer: "Factory", order: 34);
        upgrade.levelText = level.main;
        var mark = Picture("Available", button.Owner, ArtGenerators.Create("b-arrow", "size=64"), 0.78f, 0.22f, 0.36f, "Factory", 36);
        upgrade.upgradeAvailableState = mark.Owner;
        return upgrade;
    }

    private static SupervisorButton SupervisorSlot(SceneObject parent, out Physics2DButton assign)
    {
        var slot = Obj("Supervisor", parent, -4.5f, 0.35f);
        var hire = Obj("Hire", slot);
        hire.AddComponent<CircleCollider2D>().Radius = WorldKit.MinTouchTarget / 2f;
        assign = hire.AddComponent<Physics2DButton>();
        assign.bounce = Bounce(hire);
        Picture("Frame", hire, ArtGenerators.Create("b-chip", "size=96,color=#6B8FEB"), 0f, 0f, 0.95f, "Factory", 30);
        Text("Plus", hire, 0f, 0.03f, 0.8f, 0.55f, Color.White, layer: "Factory", order: 32).Text = "+";
        var button = slot.AddComponent<CustomSupervisorButton>();
        button.viewPosition = Obj("View Point", slot).Transform;
        AbilityButton(button, 0.5f, "Factory", 34);
        return button;
    }
}
