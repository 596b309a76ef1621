namespace Engine;

/// <summary>
/// Makes the sounds of "synth" sound assets (<see cref="SynthRecipe"/>): rendered samples, or, headless or unheard, a
/// clip that only knows its length. Any other generator is refused with an error that names it. A sound this build rendered
/// ahead of time from the same text (<see cref="Baked"/>) is read instead of rendered.
/// </summary>
public sealed class SynthSoundFactory : ISoundFactory
{
    public BakedArt? Baked { get; init; }

    /// <summary>
    /// Says, as a sound is made, that nothing can ever play it (a window on a machine without a sound device): its
    /// clip then knows only its length, as a headless one does, instead of holding samples nobody hears (the music
    /// alone is some 4 MB of them).
    /// </summary>
    public Func<bool>? Unheard { get; init; }

    public AudioClip CreateSound(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (!string.Equals(recipe.Generator, SynthRecipe.Generator, StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException($"The sound '{recipe.Address}' names the generator '{recipe.Generator}'; sounds are made by '{SynthRecipe.Generator}'.");
        }

        var silent = recipe.Headless || Unheard?.Invoke() == true;
        if (!silent && Baked?.TryReadSound(recipe.Address, BakedArt.StampOf(recipe.Source)) is { } baked)
        {
            return new AudioClip(recipe.Name, baked.SampleRate, baked.Samples, baked.Samples.Length / (float)Math.Max(1, baked.SampleRate));
        }

        var piece = SynthRecipe.Parse(recipe.Source, recipe.Address);
        var samples = silent ? null : Synthesizer.Render(piece);
        return new AudioClip(recipe.Name, piece.SampleRate, samples, (float)piece.Length);
    }
}
