using Plinth.Core;

namespace Brannock.Benchmarks.Assets;

/// <summary>A config of the size the game's station configs have: numbers, texts, lists and links.</summary>
[PrewarmAsset]
public class BenchConfig : LinkedDataAsset
{
    public int index;
    public string title = string.Empty;
    public float productionTime;
    public double multiplier;
    public bool unlocked;
    public List<int> boostLevels = new();
    public string[] tags = Array.Empty<string>();
    public SpriteLink icon = new();
    public List<SpriteLink> frames = new();
}
