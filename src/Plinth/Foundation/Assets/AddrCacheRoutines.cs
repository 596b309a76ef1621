using Engine;

namespace Plinth.Core;

/// <summary>Hosts the asset cache's download-progress routines.</summary>
internal sealed class AddrCacheRoutines : Behaviour
{
}
