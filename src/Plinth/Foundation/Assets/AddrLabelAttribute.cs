/*
 * Carries labels declared on a type and exposes them through IAssetLabelSource.
 */
using Engine;

namespace Plinth.Core;

/// <summary>Labels that every asset of the type carries.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true, AllowMultiple = true)]
public sealed class AddrLabelAttribute : Attribute, IAssetLabelSource
{
    /// <summary>
    /// A null array becomes an empty one, so Labels is never null.
    /// </summary>
    public AddrLabelAttribute(params string[] labels) => Labels = labels ?? Array.Empty<string>();

    public string[] Labels { get; }

    /// <summary>
    /// Explicit, because a string[] property cannot implement an IEnumerable&lt;string&gt; one.
    /// </summary>
    IEnumerable<string> IAssetLabelSource.Labels => Labels;
}
