// The scripted faults keep the namespace of what they script, so a test reaches them with the usings it has.
namespace Backend;

/// <summary>A node's scripted faults, made and plugged into its options the first time a test asks for them.</summary>
public static class BackendFaultAccess
{
    extension(BackendOptions options)
    {
        public BackendFaults Faults => options.CallFaults as BackendFaults ?? (BackendFaults)(options.CallFaults = new BackendFaults());
    }
}
