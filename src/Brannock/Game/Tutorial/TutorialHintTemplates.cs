using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The hint views of the tutorial's steps, one template per step at "Tutorial/Hints/&lt;Step&gt;". A screen hint fills its
/// marker's rectangle with a bright frame and points at it with a bobbing arrow beside a bubble that says what to do,
/// on the side <see cref="TutorialHintPlacer"/> finds room on; a world hint is a bobbing arrow over its marker. Which
/// steps are world steps follows where their markers sit.
/// </summary>
public static class TutorialHintTemplates
{
    public const string Folder = "Tutorial/Hints/";

    /// <summary>Every character the hints write themselves (their texts come from the sheet).</summary>
    public const string Characters = "";

    private const float BubbleWidth = 620f;
    private const float BubbleHeight = 150f;

    // Three lines of the longest hint text, for a target with no room for the wide bubble on a clear side.
    private const float NarrowBubbleWidth = 440f;
    private const float NarrowBubbleHeight = 200f;
    private const float ArrowSize = 84f;
    private const float FrameGap = 12f;
    private const float EdgeWidth = 8f;

    /// <summary>
    /// The hinted steps: whether they are world steps, and for a world step whether its arrow sits below the target (a
    /// world target with its title right above it, which an arrow from above would cover). A screen hint finds its
    /// side on screen.
    /// </summary>
    public static readonly IReadOnlyList<(string Step, bool World, bool Below)> Hints =
    [
        ("BuyFactory", true, true),
        ("ProduceWorkforce", true, false),
        ("UseTransporter", true, false),
        ("Work", true, false),
        ("ChangeBoss", false, false),
        ("UpgradeFactory", true, false),
        ("UpgradeFactoryUI", false, false),
        ("BuySupervisor", true, false),
        ("BuySupervisorUI", false, false),
        ("UseSupervisorAbilityFactory", true, false),
        ("BuySupervisorTransporter", true, false),
        ("UseSupervisorAbilityTransporter", true, false),
        ("BuySupervisorWorkforce", true, false),
        ("UseSupervisorAbilityWorkplace", true, false),
        ("OpenBoostersWindow", false, false),
        ("BoostersWindowUI", false, false),
        ("BoostersInventoryHud", false, false),
        ("FreeShopItemOpenShop", false, false),
        ("FreeShopItemTake", false, false),
        ("UseInventoryBooster", false, false),
        ("OpenMap", false, false),
        ("UnlockZone", false, false),
        ("SelectZone", false, false),
        ("EnterTheZone", false, false),
        ("PrestigeHud", false, false),
        ("PrestigePanel", false, false),
        ("PrestigeWindow", false, false),
    ];

    /// <summary>The localization key of a step's hint text.</summary>
    public static string TextKey(string step) => "#tutorial_" + char.ToLowerInvariant(step[0]) + step[1..];

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var (step, world, below) in Hints)
        {
            var key = TextKey(step);
            store.RegisterTemplate(Folder + step, world ? () => BuildWorld(step, below) : () => BuildScreen(step, key), typeof(View), PrewarmAssetAttribute.Label);
        }
    }

    /// <summary>A frame around the target, and an arrow at one of its edges with the bubble beyond the arrow.</summary>
    public static SceneObject BuildScreen(string step, string textKey)
    {
        var root = SceneObject.CreateRect("Hint " + step);
        var rect = root.RectTransform!;
        rect.Stretch();
        root.AddComponent<View>();

        // Four bright edges a little outside the target, leaving the target itself (its label, its price) in view.
        var frame = WindowLook.Stretched(rect, "Frame", new Vector2(-FrameGap, -FrameGap), new Vector2(FrameGap, FrameGap));
        Edge(frame, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f));
        Edge(frame, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f));
        Edge(frame, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f));
        Edge(frame, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f));

        // The placer puts the arrow and the bubble each frame; the pointer holding them is what bobs.
        var pointer = WindowLook.Stretched(rect, "Pointer");
        var arrow = WindowLook.Rect(pointer, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ArrowSize, ArrowSize));
        WindowLook.Picture(arrow, ArrowSprite, WindowLook.Primary, sliced: false);

        var bubble = WindowLook.Rect(pointer, "Bubble", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight));
        WindowLook.Picture(bubble, WindowLook.PanelSprite, Color.White);
        var label = WindowLook.Stretched(bubble, "Text", new Vector2(28f, 16f), new Vector2(-28f, -16f));
        WindowLook.Localized(WindowLook.Text(label, textKey, 38f, WindowLook.TitleText, bold: true), textKey);

        var motion = root.AddComponent<TutorialHintMotion>();
        motion.pointer = pointer;
        motion.amplitude = 16f;

        var placer = root.AddComponent<TutorialHintPlacer>();
        placer.pointer = pointer;
        placer.arrow = arrow;
        placer.bubble = bubble;
        placer.motion = motion;
        placer.bubbleSizes = [new Vector2(BubbleWidth, BubbleHeight), new Vector2(NarrowBubbleWidth, NarrowBubbleHeight)];
        placer.arrowSize = ArrowSize;
        placer.frameReach = FrameGap + EdgeWidth;
        placer.gap = 10f;
        placer.spacing = 12f;
        return root;
    }

    /// <summary>A bobbing arrow above the marker (below it when <paramref name="below"/>), pointing at it, drawn over the world.</summary>
    public static SceneObject BuildWorld(string step, bool below)
    {
        var root = new SceneObject("Hint " + step);
        root.AddComponent<View>();
        var pointer = new SceneObject("Pointer");
        pointer.Transform.SetParent(root.Transform, worldPositionStays: false);
        pointer.Transform.LocalPosition = new Vector3(0f, below ? -0.9f : 0.9f, 0f);
        var arrow = pointer.AddComponent<SpriteRenderer>();
        arrow.Sprite = ArrowSprite;
        arrow.Size = new Vector2(0.7f, 0.7f);
        arrow.Color = WindowLook.Primary;
        // The arrow is drawn pointing up; above the target it is turned over to point down.
        arrow.FlipY = !below;
        arrow.SortingLayer = "UI-World";
        arrow.SortingOrder = 100;
        var motion = root.AddComponent<TutorialHintMotion>();
        motion.pointer = pointer.Transform;
        motion.amplitude = 0.15f;
        return root;
    }

    private static Sprite ArrowSprite => ArtGenerators.Create("triangle", "size=96,color=#FFFFFF");

    private static void Edge(RectTransform frame, string name, Vector2 from, Vector2 to)
    {
        var edge = SceneObject.CreateRect(name).RectTransform!;
        edge.SetParent(frame, worldPositionStays: false);
        edge.AnchorMin = from;
        edge.AnchorMax = to;
        edge.Pivot = new Vector2(0.5f, 0.5f);
        edge.AnchoredPosition = Vector2.Zero;
        edge.SizeDelta = new Vector2(EdgeWidth, EdgeWidth);
        WindowLook.Picture(edge, UISprites.Solid(), WindowLook.Primary, sliced: false);
    }
}
