namespace Plinth.Core;

/// <summary>A picture, on screen or in the world.</summary>
public interface IImage
{
    void SetSprite(SpriteLink sprite);

    void SetAlpha(float alpha);
}
