/*
 * Supplies group names as compile-time constants, because an attribute argument such as the
 * groupName of AddrGroupAttribute must be constant; static readonly fields would not compile
 * there.
 */
namespace Plinth.Core;

/// <summary>The content groups in use.</summary>
public static class AddrGroups
{
    public const string Windows = "windows";
    public const string Default = "default";
    public const string Images = "images";
    public const string Views = "views";
    public const string Configs = "configs";
    public const string Sounds = "sounds";
    public const string Modules = "modules";
    public const string Boot = "boot";
}
