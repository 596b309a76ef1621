/*
 * Builds the planet station, the ship station, the bots and the ship looks in code, wiring each
 * view's fields along the way. BuildPlanet and BuildShipStation hang their parts on a frame that
 * follows the screen's bottom edge, so positions there are offsets from that edge. Ships are built
 * apart: the ship station keeps only the addresses of the looks, yet BuildShip's flight clips use
 * the same dock and portal points, so both must agree. Private helpers make the pieces, some of
 * them for both stations. Within a sorting layer the order numbers decide what covers what, so
 * they have to be read together.
 */
using System.Numerics;
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Utils.UI;
using static Brannock.Views.WorldKit;

namespace Brannock.Views;

/// <summary>
/// The planet and the ship. Both keep to the bottom of the screen (the planet's area), so the factory column scrolls
/// above them: the planet in the middle with its bots' routes in a fan around the base, its buttons and texts on the
/// left, the ship's dock and the portal on the right. Positions are in world units above the screen's bottom edge.
/// </summary>
internal static class StationTemplates
{
    /// <summary>
    /// Sets the number of routes and heaps made by RoutesAt and also the bot pool's capacity, so
    /// these change together.
    /// </summary>
    public const int Routes = 10;
    /// <summary>
    /// Levels run from 0 to 2. A fourth would share level 2's colours unless the switch in
    /// BuildShip gets a case for it.
    /// </summary>
    public const int ShipLevels = 3;

    public static readonly Vector2 PlanetAt = new(0.45f, 4.75f);
    public const float PlanetSize = 4.1f;

    /// <summary>
    /// The start point and tap circle of the station sit here, and two of the ship's flight clips
    /// begin or end here. Moving the dock through this constant keeps them aligned.
    /// </summary>
    public static readonly Vector2 ShipStart = new(3.85f, 7.05f);
    public static readonly Vector2 PortalAt = new(4.45f, 5.55f);
    public static readonly Vector2 ShipOverPlanet = new(0.45f, 5.5f);

    /// <summary>The radius of the ship's tap area around its resting place.</summary>
    public const float ShipTapRadius = 0.9f;

    /// <summary>The planet's pictures before a zone's skin: the largest the zone's first frame paints.</summary>
    public const string PlanetBodyArt = "size=512,seed=3,color=#C2562E,atmosphere=#FF9A5A";

    /// <summary>
    /// PaintPictures and Planet both pass this string, as they do PlanetBodyArt. A different string
    /// in one of them would ask for a picture that was not painted beforehand.
    /// </summary>
    public const string EmptiedPlanetArt = "size=512,seed=8,color=#5A5560,atmosphere=#8A8A99,craters=14";

    /// <summary>Paints the planet's pictures side by side (the generator keeps them), so building the zone only uses them.</summary>
    public static void PaintPictures() => Parallel.Invoke(
        static () => ArtGenerators.Create("planet", PlanetBodyArt),
        static () => ArtGenerators.Create("planet", EmptiedPlanetArt));

    /// <summary>
    /// Levels count from 0 but addresses from 1: level 0 gives Views/Ships/Level1.
    /// </summary>
    public static string ShipAddress(int level) => $"Views/Ships/Level{level + 1}";

    public static string CloudsAddress(string planet) => $"Views/Clouds/{planet}";

    public static SceneObject BuildPlanet()
    {
        var root = new SceneObject("Planet Station");
        var view = root.AddComponent<MinerView>();
        view.coinView = Link.Create<ViewLink>(WorldViewTemplates.CoinPop);
        view.planetSwitchCurve = FactoryTemplates.Ease();
        var frame = Frame(root);

        // The ground the column scrolls behind: space darkening towards the screen's bottom.
        var ground = Picture("Ground", frame, ArtGenerators.Create("gradient", "width=8,height=256,top=#0B102200,bottom=#0B1022F0"), 0f, 7.6f, 10.8f, "Battle", -20);
        // Dividing by the sprite's own bounds gives 11 by 0.8 units whatever its pixel size.
        // Centred at 7.6 it covers 7.2 to 8.0, while the floor, 7.22 high around 3.6, reaches
        // 7.21: the two overlap by 0.01 and leave no seam.
        ground.Owner.Transform.LocalScale = new Vector3(11f / ground.Sprite!.Bounds.Width, 0.8f / ground.Sprite.Bounds.Height, 1f);
        var floor = Picture("Floor", frame, ArtGenerators.Create("gradient", "width=8,height=256,top=#0B1022,bottom=#0E0A24"), 0f, 3.6f, 10.8f, "Battle", -20);
        floor.Color = new Color(1f, 1f, 1f, 0.96f);
        floor.Owner.Transform.LocalScale = new Vector3(11f / floor.Sprite!.Bounds.Width, 7.22f / floor.Sprite.Bounds.Height, 1f);

        // Taps on the planet's area stop here instead of reaching the factories scrolled behind it.
        var shield = Obj("Tap Shield", frame, 0f, 4f);
        shield.Layer = 1;
        // Centred at 4 and 8 high, the box runs from the screen's bottom edge up to 8, where the
        // ground picture also ends.
        shield.AddComponent<BoxCollider2D>().Size = new Vector2(10.8f, 8f);
        shield.AddComponent<Physics2DButton>();

        view.currentPlanetPoint = Obj("Current Planet Point", frame, PlanetAt.X, PlanetAt.Y).Transform;
        // The two side points lie beyond the tap shield, which reaches 5.4 to each side. A planet
        // is 2.05 in radius, so one waiting at -9.5 has its near edge at -7.45. Planet B is built
        // at the next point's X to match.
        view.recycledPlanetPoint = Obj("Recycled Planet Point", frame, 9.5f, PlanetAt.Y).Transform;
        view.nextPlanetPoint = Obj("Next Planet Point", frame, -9.5f, PlanetAt.Y).Transform;
        view.currentPlanet = Planet(frame, "Planet A", PlanetAt.X);
        view.nextPlanet = Planet(frame, "Planet B", -9.5f);
        // The routes hang on the frame and not on a planet, so one set serves both planets and
        // stays put when a planet moves.
        view.Routes = RoutesAt(frame).Transform;
        // Just above the planet's upper edge: 4.75 + 2.05 + 0.2 = 7.0.
        view.coinsPopPoint = Obj("Coins", frame, PlanetAt.X, PlanetAt.Y + (PlanetSize / 2f) + 0.2f).Transform;

        var tap = Obj("Activation", frame, PlanetAt.X, PlanetAt.Y);
        tap.Layer = 1;
        tap.AddComponent<CircleCollider2D>().Radius = PlanetSize / 2f;
        view.activationButton = tap.AddComponent<Physics2DButton>();
        view.activationButton.bounce = Bounce(tap);

        var info = Obj("Info", frame, -3.6f, 6.55f);
        Panel("Plate", info, GlassSprite, 0f, 0f, 3.2f, 2.2f, "Foreground", 2);
        view.planetResourcesText.SceneObject = Text("Resources", info, 0f, 0.5f, 3f, 0.34f, Gold).Owner;
        view.botsAmountInMiner.SceneObject = Text("Work Force", info, 0f, -0.5f, 3f, 0.34f, Good).Owner;
        view.upgradeButton = Upgrade(frame, -3.8f, 3.05f);
        view.supervisorButton = Supervisor(frame, -4.1f, 4.65f, out var assign);
        view.assignSupervisorsButton = assign;
        TutorialMarkers.AddWorld(tap.Transform, "Work");
        TutorialMarkers.AddWorld(assign.Owner.Transform, "BuySupervisorWorkforce");
        // The timer must be set by the time Supervisor returns, since a null here would throw.
        TutorialMarkers.AddWorld(view.supervisorButton.abilityTimer!.Transform, "UseSupervisorAbilityWorkplace");
        return root;
    }

    /// <summary>
    /// Builds a bot with its empty and loaded looks on the same spot and order. They would cover
    /// each other if shown together, so each of the seven statuses used here belongs to just one of
    /// the two lists.
    /// </summary>
    public static SceneObject BuildBot()
    {
        var root = new SceneObject("Bot");
        var view = root.AddComponent<BotView>();
        view.poolCapacity = Routes;
        view.moveCurve = FactoryTemplates.Ease();
        var empty = Picture("Empty", root, ArtGenerators.Create("b-bot", "size=96"), 0f, 0f, 0.7f, "Battle", 10);
        var loaded = Picture("Loaded", root, ArtGenerators.Create("b-bot", "size=96,cargo=1"), 0f, 0f, 0.7f, "Battle", 10);
        view.botWithResource.SceneObject = Image(loaded).Owner;
        var dust = Picture("Digging", root, ArtGenerators.Create("glow", "size=64,color=#FFD9A0AA,falloff=1.4"), 0f, 0.4f, 0.8f, "Battle", 11);
        var flicker = dust.Owner.AddComponent<SpriteFlicker>();
        flicker.frequency = 0.08f;
        view.stateViews.Add(new BotView.StateView
        {
            states = [BotStatus.Idle, BotStatus.GoingToMine, BotStatus.Digging, BotStatus.TurningAround],
            view = empty.Owner,
        });
        view.stateViews.Add(new BotView.StateView
        {
            states = [BotStatus.GoingToStorage, BotStatus.Unloading, BotStatus.ReturningToPosition],
            view = loaded.Owner,
        });
        // Digging is listed here as well as with the empty look: the dust, one order higher, is
        // drawn over the empty bot and does not replace it.
        view.stateViews.Add(new BotView.StateView { states = [BotStatus.Digging], view = dust.Owner });
        return root;
    }

    public static SceneObject BuildClouds(string color, int seed) => ZoneTemplates.BuildClouds(color, seed);

    public static SceneObject BuildShipStation()
    {
        var root = new SceneObject("Ship Station");
        var view = root.AddComponent<TransporterView>();
        for (var level = 0; level < ShipLevels; level++)
        {
            // The position in this list equals the level, so the skins are added in rising order.
            view.prestigeShipSkins.Add(Link.Create<ViewLink>(ShipAddress(level)));
        }

        view.moveCurve = FactoryTemplates.Ease();
        view.moveBackCurve = FactoryTemplates.Ease();
        var frame = Frame(root);
        view.startPoint = Obj("Start Point", frame, ShipStart.X, ShipStart.Y).Transform;

        var portal = Obj("Portal", frame, PortalAt.X, PortalAt.Y);
        var ring = Obj("Ring", portal);
        Picture("Glow", ring, ArtGenerators.Create("glow", "size=64,color=#C86BFF99,falloff=1.5"), 0f, 0f, 2.6f, "Transporter", 0);
        var swirl = Picture("Swirl", ring, ArtGenerators.Create("portal", "size=192"), 0f, 0f, 1.7f, "Transporter", 1);
        // The swirl turns itself while the clip below scales its parent, Ring, so the two never
        // write to the same transform.
        swirl.Owner.AddComponent<Rotator>().speed = -90f;
        var animator = portal.AddComponent<Animator>();
        // The ring opens over the first quarter, stays at full size until 0.75 and is closed again
        // at 1. X and Y share the same keys, which keeps it round.
        var opening = new AnimationClip("Portal", 1f)
            .Track("Ring", AnimatedProperty.LocalScaleX, (0f, 0f), (0.25f, 1f), (0.75f, 1f), (1f, 0f))
            .Track("Ring", AnimatedProperty.LocalScaleY, (0f, 0f), (0.25f, 1f), (0.75f, 1f), (1f, 0f));
        animator.AddState(opening);
        var portalAnimator = portal.AddComponent<ManualAnimator>();
        portalAnimator.anim = animator;
        portalAnimator.stateNames = ["Portal"];
        portalAnimator.stateHashes = [Animator.StringToHash("Portal")];
        view.portalAnim = portalAnimator;
        view.portalStateView = new TransporterStateView
        {
            states = [BrannockTransporterStatus.EnteringThePortal, BrannockTransporterStatus.GoingOutOfPortal],
            view = portal,
        };
        portal.SetActive(false);

        // Stays at the frame's origin, because the ships' flight clips are written in the frame's
        // coordinates.
        view.content = Obj("Content", frame).Transform;
        // The tap circle is fixed at the dock and does not travel with the ship.
        var tap = Obj("Activation", frame, ShipStart.X, ShipStart.Y);
        tap.Layer = 1;
        tap.AddComponent<CircleCollider2D>().Radius = ShipTapRadius;
        view.activationButton = tap.AddComponent<Physics2DButton>();
        view.activationButton.bounce = Bounce(tap);
        view.upgradeButton = Upgrade(frame, 3.85f, 3.05f);
        view.supervisorButton = Supervisor(frame, 4.45f, 4.2f, out var assign);
        view.assignSupervisorsButton = assign;
        TutorialMarkers.AddWorld(tap.Transform, "UseTransporter");
        TutorialMarkers.AddWorld(assign.Owner.Transform, "BuySupervisorTransporter");
        TutorialMarkers.AddWorld(view.supervisorButton.abilityTimer!.Transform, "UseSupervisorAbilityTransporter");
        return root;
    }

    /// <summary>
    /// Builds the look for a level counted from 0; the root's name and the zone sprites use level +
    /// 1. At rest the nose points left and the flame sits on the right, and the flights' angles are
    /// measured from that pose.
    /// </summary>
    public static SceneObject BuildShip(int level)
    {
        var (hull, accent) = level switch
        {
            0 => ("#E4E8F2", "#FF8A3D"),
            1 => ("#FFE7A8", "#C86BFF"),
            _ => ("#BFF4FF", "#FFD24A"),
        };
        var root = new SceneObject($"Ship {level + 1}");
        var ship = root.AddComponent<ShipView>();
        ship.boardingPoint = Obj("Boarding", root).Transform;

        var flame = Obj("Flame", root, 0.98f, 0f);
        var fire = Picture("Fire", flame, ArtGenerators.Create("b-flame", "width=64,height=96"), 0f, 0f, 0.55f, "Transporter", 8);
        // The picture is turned a quarter and shifted inside its Flame parent, so the object given
        // to flameState keeps a plain transform.
        fire.Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        fire.Owner.Transform.LocalPosition = new Vector3(0.28f, 0f, 0f);
        fire.Owner.AddComponent<SpriteFlicker>().frequency = 0.05f;
        ship.flameState = new TransporterStateView
        {
            states = [BrannockTransporterStatus.Idle, BrannockTransporterStatus.Loading, BrannockTransporterStatus.Unloading],
            view = flame,
        };

        var outline = Picture("Outline", root, ArtGenerators.Create("glow", "size=64,color=#FFFFFFAA,falloff=1.2"), 0f, 0f, 2.4f, "Transporter", 9);
        ship.shipOutline.SceneObject = Image(outline).Owner;
        var body = Picture("Body", root, ArtGenerators.Create("ship", $"width=128,height=64,hull={hull},accent={accent}"), 0f, 0f, 2.0f, "Transporter", 10);
        // Mirrored to put the nose on the left, the rest pose that HeadingOf counts from.
        body.FlipX = true;
        ship.shipImage.SceneObject = Image(body).Owner;
        foreach (var zone in WorldViewTemplates.TintedZones)
        {
            // ShipView.SetUpColorVariant looks its sprite up in this list. A zone outside
            // TintedZones gets no entry and so leaves the body's sprite unchanged.
            ship.colorVariants.Add(new ZoneColorPair(WorldViewTemplates.ZoneSprite(zone, $"Ship{level + 1}"), WorldViewTemplates.ZoneLink(zone)));
        }

        var boxes = new List<SceneObject>();
        foreach (var x in new[] { 0.38f, 0.08f, -0.22f, 0.23f })
        {
            // Three crates stand in a row. The fourth, made when the count is 3, sits 0.22 higher
            // at x 0.23, midway between those at 0.38 and 0.08. Orders 12 to 15 draw later crates
            // in front.
            var y = boxes.Count == 3 ? 0.2f : -0.02f;
            var crate = Picture($"Box {boxes.Count + 1}", root, ArtGenerators.Create("b-crate", $"size=64,color={accent}"), x, y, 0.3f, "Transporter", 12 + boxes.Count);
            boxes.Add(crate.Owner);
        }

        ship.boxes = [.. boxes];
        var cargo = Text("Cargo", root, 0f, 0.8f, 2.4f, 0.38f, Color.White, order: 30);
        // The offset repeats the place given to the text in the line above, so change the two
        // together.
        cargo.Owner.AddComponent<UprightText>().offset = new Vector3(0f, 0.8f, 0f);

        // A dark tag behind the number, so it reads as the ship's own over the factories' numbers and the planet's heaps.
        var tag = Panel("Tag", cargo.Owner, BarBackSprite, 0f, 0.01f, 1f, 0.5f, "Foreground", 28);
        // The tag is as wide as the text plus 0.3, but at least 1: a text 0.5 wide gets 1, one 1.2
        // wide gets 1.5.
        cargo.Owner.AddComponent<TextTag>().Set(cargo.main!, tag, 0.3f, 1f);
        ship.loadedAmount.SceneObject = cargo.Owner;

        var animator = root.AddComponent<Animator>();
        // The computed headings of the four flights are about 112, -68, 1 and -179 degrees. The
        // angles given here must lie on the same side of the half turn: 197 instead of -163 in
        // FromPlanet is the same pose, but would spin the ship more than a full turn on the way to
        // -179.
        animator.AddState(Flight("EnterPortal", ShipStart, PortalAt, 180f, 106f, grow: false));
        animator.AddState(Flight("LeavePortal", PortalAt, ShipStart, -74f, 0f, grow: true));
        animator.AddState(Flight("ToPlanet", PortalAt, ShipOverPlanet, 17f, 17f, grow: true));
        animator.AddState(Flight("FromPlanet", ShipOverPlanet, PortalAt, -163f, -163f, grow: false));
        var manual = root.AddComponent<ManualAnimator>();
        manual.anim = animator;
        manual.stateNames = ["EnterPortal", "LeavePortal", "ToPlanet", "FromPlanet"];
        // Computed from the names, so both arrays keep the same order. The names must be spelled
        // as in the clips added above.
        manual.stateHashes = [.. manual.stateNames.Select(Animator.StringToHash)];
        ship.manualAnimator = manual;
        return root;
    }

    /// <summary>A flight between two points of the ship's frame, turning to its heading, shrinking into or growing out of the portal.</summary>
    private static AnimationClip Flight(string name, Vector2 from, Vector2 to, float startAngle, float endAngle, bool grow)
    {
        var heading = HeadingOf(to - from);
        // The way is eased: the Y of EnterPortal runs 7.05, 6.9, 6.3, 5.7, 5.55 at times 0, 0.2,
        // 0.5, 0.8, 1. The ship reaches its heading at 0.3, holds it until 0.7 and then turns to
        // the caller's end angle.
        var clip = new AnimationClip(name, 1f)
            .Track(string.Empty, AnimatedProperty.LocalPositionX, Eased(from.X, to.X))
            .Track(string.Empty, AnimatedProperty.LocalPositionY, Eased(from.Y, to.Y))
            .Track(string.Empty, AnimatedProperty.RotationZ, (0f, startAngle), (0.3f, heading), (0.7f, heading), (1f, endAngle));
        // Growing takes the first 35 percent of the flight and shrinking the last 35. The small
        // end is 0.1, not 0, and both axes use the same keys, so the ship keeps its shape.
        var scale = grow ? new[] { (0f, 0.1f), (0.35f, 1f), (1f, 1f) } : [(0f, 1f), (0.65f, 1f), (1f, 0.1f)];
        clip.Track(string.Empty, AnimatedProperty.LocalScaleX, scale).Track(string.Empty, AnimatedProperty.LocalScaleY, scale);
        return clip;
    }

    /// <summary>Keys that start and end the way gently.</summary>
    private static (float Time, float Value)[] Eased(float from, float to) =>
        [(0f, from), (0.2f, float.Lerp(from, to, 0.1f)), (0.5f, float.Lerp(from, to, 0.5f)), (0.8f, float.Lerp(from, to, 0.9f)), (1f, to)];

    /// <summary>The rotation that points the ship's nose (to the left at rest) along a direction.</summary>
    private static float HeadingOf(Vector2 direction)
    {
        // Half a turn is taken off because the nose points left at angle 0. From the dock to the
        // portal the direction (0.6, -1.5) gives -68.2, then -248.2, which the loop brings to
        // 111.8. Results run from -180 up to, but not including, 180.
        var angle = (MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI)) - 180f;
        while (angle < -180f)
        {
            angle += 360f;
        }

        return angle;
    }

    /// <summary>
    /// The anchor moves this child and not the root, so the root may be placed anywhere while the
    /// parts below keep their offsets from the screen's bottom edge.
    /// </summary>
    private static SceneObject Frame(SceneObject root)
    {
        var frame = Obj("Screen Bottom", root);
        frame.AddComponent<ScreenBottomAnchor>();
        return frame;
    }

    private static PlanetView Planet(SceneObject parent, string name, float x)
    {
        var o = Obj(name, parent, x, PlanetAt.Y);
        var planet = o.AddComponent<PlanetView>();
        var glow = Picture("Glow", o, ArtGenerators.Create("glow", "size=256,color=#FF9A5A66,falloff=1.6"), 0f, 0f, PlanetSize * 1.45f, "Battle", -4);
        planet.planetGlow.SceneObject = Image(glow).Owner;
        var body = Picture("Body", o, ArtGenerators.Create("planet", PlanetBodyArt), 0f, 0f, PlanetSize, "Battle", -3);
        planet.planet.SceneObject = Image(body).Owner;
        // One order above the body, so it covers the body as PlanetView fades it in. It stays
        // inactive until SetEmpty is called.
        var empty = Picture("Emptied", o, ArtGenerators.Create("planet", EmptiedPlanetArt), 0f, 0f, PlanetSize, "Battle", -2);
        planet.emptyPlanet.SceneObject = Image(empty).Owner;
        empty.Owner.SetActive(false);
        planet.cloudsPoint = Obj("Clouds", o).Transform;
        planet.basePosition = Obj("Base Point", o).Transform;
        var baseImage = Picture("Base", o, ArtGenerators.Create("b-base", "size=128"), 0f, 0f, 1.1f, "Battle", 2);
        planet.baseImage.SceneObject = Image(baseImage).Owner;
        var hint = Obj("Hint", o, 0f, -0.2f);
        Panel("Plate", hint, GlassSprite, 0f, 0f, 4.6f, 1.0f, "Foreground", 40);
        var text = Text("Text", hint, 0f, 0.02f, 4.4f, 0.36f, Color.White, order: 42);
        text.Owner.AddComponent<LocalizedWorldText>().key = "#next_planet_hint";
        // Hidden below and shown through PlanetView.EnableSwitchingInstructions.
        planet.emptyPlanetInstructions = hint;
        hint.SetActive(false);
        return planet;
    }

    private static SceneObject RoutesAt(SceneObject parent)
    {
        var routes = Obj("Routes", parent, PlanetAt.X, PlanetAt.Y);
        var heaps = Obj("Heaps", routes);
        for (var i = 0; i < Routes; i++)
        {
            // A fan around the base, away from straight down where the HUD sits.
            var angle = (MathF.PI / 2f) + ((i - ((Routes - 1) / 2f)) * (MathF.Tau / (Routes + 1)));
            // With 10 routes the step is 360 / 11, or 32.7 degrees, and i - 4.5 runs from -4.5 to
            // 4.5. The angles go from -57.3 to 237.3, which leaves a gap of two steps, 65.5
            // degrees, centred on straight down.
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var route = Obj($"Route {i + 1}", routes);
            route.AddComponent<Route>();
            // Distances from the planet's centre grow outwards: the base picture ends near 0.55,
            // routes run from 0.7 to 1.38 and heaps lie at 1.68. With half a heap, 0.33, that
            // makes 2.01, still inside the planet's radius of 2.05.
            Obj("Start", route, dir.X * 0.7f, dir.Y * 0.7f);
            Obj("End", route, dir.X * 1.38f, dir.Y * 1.38f);
            var heap = Picture($"Heap {i + 1}", heaps, ArtGenerators.Create("b-heap", "size=96,color=#FF7A3D"), dir.X * 1.68f, dir.Y * 1.68f, 0.66f, "Battle", 4);
            heap.Owner.Tag = MinerView.ResourceTag;
        }

        return routes;
    }

    private static UpgradeButton Upgrade(SceneObject parent, float x, float y)
    {
        var button = Button("Upgrade", parent, x, y, 2.3f, 0.78f, out _, secondary: true);
        button.Owner.Layer = 1;
        var upgrade = button.Owner.AddComponent<UpgradeButton>();
        upgrade.levelText = Text("Level", button.Owner, -0.15f, 0.02f, 1.8f, 0.36f, Color.White, order: 14).main;
        upgrade.upgradeAvailableState = Picture("Available", button.Owner, ArtGenerators.Create("b-arrow", "size=64"), 0.95f, 0.28f, 0.42f, "Foreground", 16).Owner;
        return upgrade;
    }

    private static SupervisorButton Supervisor(SceneObject parent, float x, float y, out Physics2DButton assign)
    {
        var slot = Obj("Supervisor", parent, x, y);
        // Hiring has its own child with its own collider, apart from the supervisor's button on
        // the slot, so the caller can show or hide it separately through assign.
        var hire = Obj("Hire", slot);
        hire.Layer = 1;
        hire.AddComponent<CircleCollider2D>().Radius = WorldKit.MinTouchTarget / 2f;
        assign = hire.AddComponent<Physics2DButton>();
        assign.bounce = Bounce(hire);
        Picture("Frame", hire, ArtGenerators.Create("b-chip", "size=96,color=#6B8FEB"), 0f, 0f, 1.1f, "Foreground", 2);
        Text("Plus", hire, 0f, 0.03f, 0.8f, 0.62f, Color.White, order: 4).Text = "+";
        var button = slot.AddComponent<CustomSupervisorButton>();
        button.viewPosition = Obj("View Point", slot).Transform;
        // The station's upgrade button is under the slot: the countdown goes beside it, towards the planet.
        AbilityButton(button, 0.6f, "Foreground", 8, new Vector2(x < 0f ? 1.3f : -1.3f, 0f));
        return button;
    }
}
