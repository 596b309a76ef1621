using Plinth.Core.Prestige;
using Plinth.Core.SharedData.Inventory;

namespace Plinth.Core;

/// <summary>The economy's saved record types, allowed to be named by "$type" in a save.</summary>
public static class EconomyRecords
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(InventoryItemState), typeof(PrestigeState)];

    /// <summary>Before the save storage first reads a save, or the records in it are skipped as unknown.</summary>
    public static void Register()
    {
        foreach (var type in Types)
        {
            Json.RegisterType(type);
        }
    }
}
