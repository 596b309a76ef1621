using Brannock.Load;

namespace Backend.Tests;

/// <summary>
/// A test of the load tool's runs on a replicated PostgreSQL: it takes half a minute and a cluster of processes, so it
/// runs only when asked (<see cref="Variable"/>=1) and when etcd, Patroni and PostgreSQL are installed; it is skipped
/// otherwise, saying why. Its category is <see cref="Category"/>.
/// </summary>
public sealed class LoadToolFactAttribute : FactAttribute
{
    public const string Variable = "BRANNOCK_LOAD_TOOL_TESTS";
    public const string Category = "LoadTool";

    public LoadToolFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"A load tool run: set {Variable}=1 to run it (dotnet test tests/Backend.Tests --filter Category={Category}).";
        }
        else if (!PatroniCluster.IsInstalled)
        {
            Skip = "etcd, Patroni or PostgreSQL is not installed (apt-get install -y etcd-server patroni postgresql).";
        }
    }
}
