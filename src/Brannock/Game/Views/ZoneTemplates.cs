using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Utils.UI;
using static Brannock.Views.WorldKit;

namespace Brannock.Views;

/// <summary>
/// The zone-wide templates: the game stage with its chip row, the zone's anchors with the scrolling camera, the coin
/// pop, a planet's clouds and the supervisor's portrait. World units: the camera shows 10.8 x 19.2 on a 9:16 screen.
/// </summary>
internal static class ZoneTemplates
{
    /// <summary>The camera's half-height on a 9:16 screen.</summary>
    public const float CameraSize = 9.6f;

    /// <summary>The first factory's anchor: below the top bar.</summary>
    public const float FirstFactoryY = 5.7f;

    public const float FactoryHeight = 3.1f;

    /// <summary>The top bar's height in world units (the screen's 1920 reference units are the camera's full height).</summary>
    public const float TopBarHeight = Plinth.Core.Windows.WindowLook.TopBarHeight * 2f * CameraSize / 1920f;

    /// <summary>The height at the bottom of the screen that the planet takes, over which the last factory can still scroll up.</summary>
    public const float PlanetAreaHeight = 8f;

    public static SceneObject BuildGameView(BoosterTargetLink chipTarget)
    {
        var root = new SceneObject("Game View");
        var view = root.AddComponent<BrannGameView>();
        view.maximumAmountOfUnitsInFactory = 4;
        view.chipBoosterTarget = chipTarget;

        // The chip row sits under the top bar on the left, above the first factory's supervisor.
        var row = Obj("Chips", root);
        var anchor = row.AddComponent<CameraAnchor>();
        anchor.type = CameraAnchorType.UpperLeft;
        anchor.offset = new Vector2(0.7f, -2.35f);
        row.AddComponent<ChipBoostersList>();
        var set = row.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(BuildChip).GetComponent<ChipBoosterView>();
        view.chipBoosters = set;
        return root;
    }

    private static SceneObject BuildChip()
    {
        var layout = new SceneObject("Chip");
        var chip = layout.AddComponent<ChipBoosterView>();
        Picture("Frame", layout, ArtGenerators.Create("b-chip", "size=96,color=#C86BFF"), 0f, 0f, 0.95f, "Foreground", 30);
        var icon = Picture("Icon", layout, ArtGenerators.Create("coin", "size=64"), 0f, 0f, 0.56f, "Foreground", 31);
        Image(icon);
        chip.spriteRenderer.SceneObject = icon.Owner;
        layout.AddComponent<ChipRowPlacer>().spacing = 1.05f;
        return layout;
    }

    public static SceneObject BuildZone()
    {
        var root = new SceneObject("Zone");
        var zone = root.AddComponent<ZoneView>();
        zone.factoryHeight = FactoryHeight;
        zone.topMargin = CameraSize - FirstFactoryY;
        zone.factoryStartPoint = Obj("Factories", root, 0f, FirstFactoryY).Transform;
        zone.workplace = Obj("Planet", root, 0f, FirstFactoryY - 12f).Transform;
        zone.transporterPoint = Obj("Ship", root, 0f, FirstFactoryY - 12f).Transform;
        zone.workForceTextPoint = Obj("Work Force", root, 0f, FirstFactoryY - 10f).Transform;

        var rig = Obj("Camera", root, 0f, 0f);
        rig.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var scroll = rig.AddComponent<CameraScroll>();
        scroll.cameraSize = CameraSize;
        scroll.referenceHeight = CameraSize;
        scroll.minWidth = CameraSize * 9f / 16f;
        scroll.maxWidth = CameraSize * 9f / 16f;
        scroll.bottomPadding = -PlanetAreaHeight;
        scroll.damping = 3f;
        zone.cameraScroll = scroll;
        return root;
    }

    public static SceneObject BuildCoinPop()
    {
        var root = new SceneObject("Coin Pop");
        var coin = root.AddComponent<CoinView>();
        coin.duration = 1.1f;
        coin.speed = 1.0f;
        coin.flyUpCurve = new AnimationCurve(new Keyframe(0f, 0f, 2.5f, 2.5f), new Keyframe(1f, 1f, 0f, 0f));
        coin.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.6f, 6f, 6f), new Keyframe(0.15f, 1.15f, 0f, 0f), new Keyframe(0.3f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        coin.gradient = FactoryTemplates.Fade(Gold);
        Picture("Glow", root, ArtGenerators.Create("glow", "size=64,color=#FFD24A88,falloff=1.6"), -0.55f, 0f, 1.2f, "Foreground", 40);
        var icon = Picture("Icon", root, ArtGenerators.Create("coin", "size=64"), -0.55f, 0f, 0.55f, "Foreground", 41);
        Image(icon);
        coin.icon.SceneObject = icon.Owner;
        // Left-aligned in a field whose left edge starts just right of the coin, so the first digit is not under it.
        var text = Text("Amount", root, 0.8f, 0f, 2f, 0.46f, Gold, UIAlignment.Left, order: 42);
        coin.text = text.main;
        text.shadow!.Color = new Color(0.02f, 0.03f, 0.09f, 0.8f);
        root.AddComponent<ShadowFollower>().text = text;
        return root;
    }

    /// <summary>The parameters of a planet's ring of clouds.</summary>
    public static string CloudsArt(string color, int seed) => $"size=512,color={color},seed={seed}";

    public static SceneObject BuildClouds(string color, int seed)
    {
        var root = new SceneObject("Clouds");
        root.AddComponent<CloudView>();
        var clouds = Picture("Clouds", root, ArtGenerators.Create("b-clouds", CloudsArt(color, seed)), 0f, 0f, 5.0f, "Transporter", -5);
        var spin = clouds.Owner.AddComponent<Rotator>();
        spin.speed = 4f;
        return root;
    }

    public static SceneObject BuildSupervisor()
    {
        var root = new SceneObject("Supervisor");
        var view = root.AddComponent<CustomSupervisorView>();
        root.AddComponent<SupervisorSkinBuilder>();
        Picture("Glow", root, ArtGenerators.Create("glow", "size=64,color=#FFD24A66,falloff=1.5"), 0f, 0f, 1.4f, "Foreground", 5);
        var portrait = Picture("Portrait", root, ArtGenerators.Create("b-portrait", "size=128"), 0f, 0f, 1.0f, "Foreground", 6);
        Image(portrait);
        view.icon.SceneObject = portrait.Owner;
        return root;
    }
}
