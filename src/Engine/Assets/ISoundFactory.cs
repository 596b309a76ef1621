namespace Engine;

/// <summary>Synthesises the sound a sound asset describes.</summary>
public interface ISoundFactory
{
    AudioClip CreateSound(SoundRecipe recipe);
}
