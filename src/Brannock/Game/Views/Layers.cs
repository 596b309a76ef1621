using Engine;

namespace Brannock.Views;

/// <summary>The ids of the world's sorting layers the station views draw on, looked up once by name.</summary>
public static class Layers
{
    private static int? _factoryLayer;
    private static int? _battleLayer;
    private static int? _transporterLayer;

    public static int Factory => _factoryLayer ??= SortingLayers.IndexOf("Factory");

    public static int Battle => _battleLayer ??= SortingLayers.IndexOf("Battle");

    public static int Transporter => _transporterLayer ??= SortingLayers.IndexOf("Transporter");
}
