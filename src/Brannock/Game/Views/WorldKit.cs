using System.Numerics;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>
/// Small builders the world templates share: objects placed in their parent, sprites sized in world units, world
/// texts with a shadow, round and wide world buttons in the palette of the game's screens.
/// </summary>
internal static class WorldKit
{
    public static readonly Color Gold = Hex(0xFFD24A);
    public static readonly Color Gem = Hex(0xC86BFF);
    public static readonly Color Good = Hex(0x5BE37D);
    public static readonly Color Warning = Hex(0xFF5A5F);
    public static readonly Color Body = Hex(0xDCE3F5);
    public static readonly Color Hint = Hex(0x9AA3B8);
    public static readonly Color Secondary = Hex(0x4DA6FF);

    /// <summary>The tap of a pressed world button.</summary>
    public const string TapSound = "Game/Sounds/Tap";

    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static SceneObject Obj(string name, SceneObject? parent, float x = 0f, float y = 0f)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>A sprite <paramref name="width"/> world units wide (its height follows the picture).</summary>
    public static SpriteRenderer Picture(string name, SceneObject parent, Sprite sprite, float x, float y, float width, string layer = "Factory", int order = 0)
    {
        var o = Obj(name, parent, x, y);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        var w = sprite.Bounds.Width;
        if (w > 0f)
        {
            o.Transform.LocalScale = new Vector3(width / w, width / w, 1f);
        }

        return renderer;
    }

    /// <summary>A nine-slice sprite filling <paramref name="width"/> x <paramref name="height"/> world units.</summary>
    public static SpriteRenderer Panel(string name, SceneObject parent, Sprite sprite, float x, float y, float width, float height, string layer = "Factory", int order = 0)
    {
        var o = Obj(name, parent, x, y);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = new Vector2(width, height);
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>An image widget over a sprite, so a view can give it a picture by link.</summary>
    public static SpriteRendererWrapper Image(SpriteRenderer renderer)
    {
        var wrapper = renderer.Owner.AddComponent<SpriteRendererWrapper>();
        wrapper.spriteRenderer = renderer;
        return wrapper;
    }

    public static WorldText Text(string name, SceneObject parent, float x, float y, float width, float size, Color color, UIAlignment alignment = UIAlignment.Center, string layer = "Foreground", int order = 20, bool bold = true)
    {
        var o = Obj(name, parent, x, y);
        var text = o.AddComponent<WorldText>();
        text.shadow = Label("Shadow", o, 0.04f, -0.05f, width, size, new Color(0.02f, 0.03f, 0.09f, 0.8f), alignment, layer, order, bold);
        text.main = Label("Text", o, 0f, 0f, width, size, color, alignment, layer, order + 1, bold);
        return text;
    }

    /// <summary>The least a world button answers to, across and up: 120 of the screen's 1080 at the zone's scale.</summary>
    public const float MinTouchTarget = 1.2f;

    /// <summary>A world button of <paramref name="width"/> x <paramref name="height"/>: warm primary face, or grey while unaffordable.</summary>
    public static Physics2DButton Button(string name, SceneObject parent, float x, float y, float width, float height, out AfforfableStateSwitch faces, bool secondary = false, string layer = "Foreground", int order = 10)
    {
        var o = Obj(name, parent, x, y);
        var collider = o.AddComponent<BoxCollider2D>();

        // A slim face still takes a finger's tap: the area that answers is never under a touch target's size.
        collider.Size = new Vector2(MathF.Max(width, MinTouchTarget), MathF.Max(height, MinTouchTarget));
        var button = o.AddComponent<Physics2DButton>();
        var bounce = Bounce(o);
        button.bounce = bounce;
        faces = o.AddComponent<AfforfableStateSwitch>();
        var face = secondary ? SecondaryButtonSprite : PrimaryButtonSprite;
        faces.canAfford = Panel("Face", o, face, 0f, 0f, width, height, layer, order).Owner;
        faces.cannotAfford = Panel("Disabled", o, DisabledButtonSprite, 0f, 0f, width, height, layer, order).Owner;
        faces.cannotAfford.SetActive(false);
        return button;
    }

    /// <summary>A price button: the price's icon and amount on a button face.</summary>
    public static PriceView PriceButton(string name, SceneObject parent, float x, float y, float width, Sprite icon, string layer = "Foreground", int order = 10)
    {
        const float Height = 0.78f;
        var button = Button(name, parent, x, y, width, Height, out var faces, layer: layer, order: order);
        var view = button.Owner.AddComponent<PriceView>();
        view.buyButton.SceneObject = button.Owner;
        var iconRenderer = Picture("Icon", button.Owner, icon, (-width / 2f) + 0.42f, 0.02f, 0.5f, layer, order + 2);
        Image(iconRenderer);
        view.icon.SceneObject = iconRenderer.Owner;
        // The amount keeps clear of the icon, and a long one shrinks (no further than the world's smallest type).
        var price = Text("Price", button.Owner, 0.3f, 0.02f, width - 0.94f, 0.4f, Color.White, UIAlignment.Center, layer, order + 3);
        foreach (var label in new[] { price.main, price.shadow })
        {
            if (label != null)
            {
                label.Owner.AddComponent<ShrinkToFit>().MinScale = 0.85f;
            }
        }

        view.priceText.SceneObject = price.Owner;

        // What cannot be paid reads red on the grey face.
        var unaffordable = price.Owner.AddComponent<UnaffordablePrice>();
        unaffordable.text = price.main;
        unaffordable.face = new AffordableHandler(button.Owner);
        view.cannotAffordState.SceneObject = price.Owner;
        _ = faces;
        return view;
    }

    /// <summary>
    /// The round ability button on the lower right of a station's supervisor, with its countdown under the slot; it
    /// shows while a supervisor is placed. Its collider is on a higher input layer than the slot's hire button under
    /// it, so a tap on it fires the ability and a tap on the rest of the portrait still opens the selection.
    /// </summary>
    /// <param name="timerBeside">
    /// Where the countdown goes, from the slot's middle, when under the slot is taken (a station's upgrade button is
    /// there); under the slot when none.
    /// </param>
    public static AbilityTimer AbilityButton(SupervisorButton slot, float slotRadius, string layer, int order, Vector2? timerBeside = null)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var ability = Obj("Ability", slot.Owner, slotRadius * 0.8f, -slotRadius * 0.8f);
        ability.Layer = 2;
        ability.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var button = ability.AddComponent<Physics2DButton>();
        button.bounce = Bounce(ability);
        Picture("Face", ability, ArtGenerators.Create("b-chip", "size=96,color=#FFD24A"), 0f, 0f, 0.56f, layer, order);
        var icon = Image(Picture("Icon", ability, ArtGenerators.Create("glow", "size=64,color=#FFFFFF"), 0f, 0f, 0.36f, layer, order + 1));
        var timer = ability.AddComponent<AbilityTimer>();
        timer.abilityButton.SceneObject = ability;
        timer.icon.SceneObject = icon.Owner;
        var at = (timerBeside ?? new Vector2(0f, -(slotRadius * 0.8f) - 0.5f)) - new Vector2(slotRadius * 0.8f, -slotRadius * 0.8f);
        timer.timer.SceneObject = Text("Timer", ability, at.X, at.Y, 1.4f, 0.34f, Color.White, layer: layer, order: order + 2).Owner;
        ability.SetActive(false);
        slot.abilityTimer = timer;
        return timer;
    }

    /// <summary>Press feedback with the tap sound.</summary>
    public static BounceAnimation Bounce(SceneObject button)
    {
        var bounce = button.AddComponent<BounceAnimation>();
        bounce.clickSound = Link.Create<AudioClipLink>(TapSound);
        return bounce;
    }

    public static Sprite PrimaryButtonSprite => ArtGenerators.Create("button", "width=96,height=96,radius=26,border=4,ppu=100");

    public static Sprite SecondaryButtonSprite => ArtGenerators.Create("button", "width=96,height=96,radius=26,border=4,fill=#6FB8FF,fill2=#2F7FE0,borderColor=#CFE6FF,ppu=100");

    public static Sprite DisabledButtonSprite => ArtGenerators.Create("button", "width=96,height=96,radius=26,border=4,fill=#7D7A76,fill2=#5E5A57,borderColor=#A8A6A2,sheen=0.15,ppu=100");

    public static Sprite GlassSprite => ArtGenerators.Create("panel", "width=96,height=96,radius=24,border=3,ppu=100");

    public static Sprite BarBackSprite => ArtGenerators.Create("roundrect", "width=48,height=24,radius=11,color=#0B1022CC,ppu=100");

    /// <summary>A bar's fill grows to the right of its position: its picture's pivot is at its left edge.</summary>
    public static Sprite BarFillSprite => ArtGenerators.Create("button", "width=48,height=24,radius=11,border=2,fill=#8CF5A6,fill2=#3FBF62,borderColor=#D6FFE0,pivotX=0,ppu=100");

    private static RichText Label(string name, SceneObject parent, float x, float y, float width, float size, Color color, UIAlignment alignment, string layer, int order, bool bold)
    {
        var o = SceneObject.CreateRect(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        o.RectTransform!.SizeDelta = new Vector2(width, size * 1.6f);
        var text = o.AddComponent<RichText>();
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = alignment;
        text.WordWrap = false;
        text.SortingLayer = layer;
        text.SortingOrder = order;
        return text;
    }
}
