namespace Engine;

/// <summary>Draws the sprite a sprite asset describes.</summary>
public interface ISpriteFactory
{
    Sprite CreateSprite(SpriteRecipe recipe);
}
