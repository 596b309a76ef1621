using Engine;

namespace Plinth.Tests.Backend.Functions;

/// <summary>A config the remote entries overwrite.</summary>
[Plinth.Core.PrewarmAsset]
public sealed class TuningConfig : DataAsset
{
    public int speed = 1;
    public string label = "built-in";
    public float[] rates = [0.5f];
}
