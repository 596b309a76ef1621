using Engine;

namespace Plinth.Core;

/// <summary>Every asset of the type carries the label "Prewarm", so start-up loads it into the asset cache.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true, AllowMultiple = false)]
public sealed class PrewarmAssetAttribute : Attribute, IAssetLabelSource
{
    public const string Label = "Prewarm";

    private static readonly string[] _labels = { Label };

    public IEnumerable<string> Labels => _labels;
}
