// The scripted faults keep the namespace of what they script, so a test reaches them with the usings it has.
namespace Engine;

/// <summary>A store's scripted faults, made and plugged into the store the first time a test asks for them.</summary>
public static class AssetStoreFaultAccess
{
    extension(AssetStore store)
    {
        public AssetStoreFaults Faults => store.FaultSource as AssetStoreFaults ?? (AssetStoreFaults)(store.FaultSource = new AssetStoreFaults());
    }
}
