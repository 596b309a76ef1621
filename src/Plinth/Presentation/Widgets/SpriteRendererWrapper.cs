/*
 * Draws an IImage through a sprite renderer. SetSprite disables the renderer and logs an error for
 * a link without a value, applies a loaded sprite at once, and otherwise passes Apply to the load
 * as its callback. Both setters get the renderer from Renderer, which caches it.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary><see cref="IImage"/> on a world sprite; with a rect, the sprite is scaled to fill the rect's width.</summary>
public class SpriteRendererWrapper : Behaviour, IImage
{
    public SpriteRenderer? spriteRenderer;

    public RectTransform? rect;

    public void SetAlpha(float alpha)
    {
        var renderer = Renderer();
        if (renderer != null)
        {
            renderer.Color = renderer.Color with { A = alpha };
        }
    }

    public void SetSprite(SpriteLink sprite)
    {
        var renderer = Renderer();
        if (renderer == null)
        {
            return;
        }

        if (sprite is not { HasValue: true })
        {
            renderer.Enabled = false;
            EngineLog.LogError("SpriteLink does not have any value on " + Owner.GetFullName() + ". Did you forget to assign it in inspector? Path: "
                + sprite?.GetPath() + ".\n " + new StackTrace());
            return;
        }

        // A loaded sprite is set at once: bots and animations set theirs many times a second.
        if (sprite.Loaded)
        {
            Apply(renderer, sprite.Value);
            return;
        }

        LoadAndApply(renderer, sprite);
    }

    private SpriteRenderer? Renderer()
    {
        if (spriteRenderer == null)
        {
            spriteRenderer = GetComponent<SpriteRenderer>();
            // The rect is looked up only along with the renderer; with spriteRenderer already
            // assigned, a null rect stays null and the sprite is not scaled.
            rect ??= Owner.RectTransform;
        }

        return spriteRenderer;
    }

    private void LoadAndApply(SpriteRenderer renderer, SpriteLink sprite) => sprite.Load(loaded => Apply(renderer, loaded), null);

    private void Apply(SpriteRenderer renderer, Sprite? loaded)
    {
        // A load can finish after the renderer is destroyed or deliver nothing; the scale and
        // sprite are then left alone.
        if (!renderer.IsAlive || loaded == null)
        {
            return;
        }

        if (rect is { IsAlive: true } && loaded.Bounds.Width > 0f)
        {
            // The scale is uniform, so the sprite keeps its proportions: a rect 6 wide and a
            // sprite 4 wide give 1.5.
            Transform.LocalScale = Vector3.One * (rect.Rect.Width / loaded.Bounds.Width);
        }

        renderer.Sprite = loaded;
    }
}
