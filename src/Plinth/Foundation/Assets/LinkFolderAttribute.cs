namespace Plinth.Core;

/// <summary>The folder under which the assets made for a link type are addressed.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class LinkFolderAttribute : Attribute
{
    public LinkFolderAttribute(string folder) => Folder = folder ?? string.Empty;

    public string Folder { get; }
}
