/*
 * Adapts a UI image to IImage: sprites go through SetSpriteAsync, and SetAlpha keeps the colour's
 * other channels.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary><see cref="IImage"/> on a UI image.</summary>
public class ImageWrapper : Image, IImage
{
    public void SetSprite(SpriteLink sprite) => this.SetSpriteAsync(sprite);

    public void SetAlpha(float alpha) => Color = Color with { A = alpha };
}
