namespace Engine;

/// <summary>The stand-in until real synthesis is wired: silence of the asked length (no samples when headless).</summary>
public sealed class SilentSoundFactory : ISoundFactory
{
    public AudioClip CreateSound(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var samples = recipe.Headless ? null : new short[Math.Max(1, (int)(recipe.Length * recipe.SampleRate))];
        return new AudioClip(recipe.Name, recipe.SampleRate, samples, recipe.Length);
    }
}
