/*
 * Gathers the Register calls of five art classes, so one call adds their generators.
 */
namespace Engine;

/// <summary>Registers the engine's own generators.</summary>
internal static class BuiltInArt
{
    public static void RegisterAll()
    {
        ShapeArt.Register();
        PanelArt.Register();
        SpaceArt.Register();
        MachineArt.Register();
        IconArt.Register();
    }
}
