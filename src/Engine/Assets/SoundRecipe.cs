namespace Engine;

/// <summary>What a sound asset file asks for: a generator, its parameters, the length and the sample rate.</summary>
public sealed class SoundRecipe
{
    public string Address { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    public string Generator { get; init; } = string.Empty;

    public float Length { get; init; } = 0.2f;

    public int SampleRate { get; init; } = 22050;

    public IReadOnlyDictionary<string, string> Parameters { get; init; } = new Dictionary<string, string>();

    /// <summary>The asset file's whole text, for generators that read more than the parameters.</summary>
    public string Source { get; init; } = string.Empty;

    /// <summary>No samples are needed: a headless run keeps only the length.</summary>
    public bool Headless { get; init; }

    public string Parameter(string key, string fallback = "") => Parameters.TryGetValue(key, out var v) ? v : fallback;
}
