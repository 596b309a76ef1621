// The scripted faults keep the namespace of what they script, so a test reaches them with the usings it has.
namespace Engine;

/// <summary>A store's scripted faults, made and plugged into the store the first time a test asks for them.</summary>
public static class AssetStoreFaultAccess
{
    extension(AssetStore store)
    {
        public AssetStoreFaults Faults
        {
            get
            {
                if (store.FaultSource is not AssetStoreFaults faults)
                {
                    faults = new AssetStoreFaults();
                    store.FaultSource = faults;
                }

                return faults;
            }
        }
    }
}
