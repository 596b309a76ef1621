namespace Plinth.Core;

/// <summary>
/// Marks a type whose objects are kept in the save: a save may name it with "$type", and it is read back at the next
/// start before its owner exists. Derived types are marked too. The records of stateful modules and controllers and
/// every link type need no mark; they are found through their bases.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true, AllowMultiple = false)]
public sealed class SavedRecordAttribute : Attribute
{
}
