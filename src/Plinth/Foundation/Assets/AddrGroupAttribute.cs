using Engine;

namespace Plinth.Core;

/// <summary>The content group that holds the type's assets.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true, AllowMultiple = false)]
public sealed class AddrGroupAttribute : Attribute, IAssetGroupSource
{
    public AddrGroupAttribute(string groupName) => GroupName = groupName;

    public string GroupName { get; }
}
