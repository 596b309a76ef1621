namespace Plinth.Core;

/// <summary>
/// Tells the editing tools that a plain scene-object reference must carry components of the given interfaces.
/// Nothing reads it at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CheckInterfaceAttribute : Attribute
{
    public InterfaceSearch autoSeach;
    public Type[] interfaces;

    public CheckInterfaceAttribute(params Type[] interfaces)
    {
        this.interfaces = interfaces;
    }

    public CheckInterfaceAttribute(InterfaceSearch autoSeach, params Type[] interfaces)
    {
        this.autoSeach = autoSeach;
        this.interfaces = interfaces;
    }
}
