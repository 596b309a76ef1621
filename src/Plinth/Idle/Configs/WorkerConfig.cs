/*
 * Empty common base that lets WorkerLink point to any concrete worker config.
 */
using Engine;

namespace Plinth.Gravelmoor.Configs;

public abstract class WorkerConfig : DataAsset
{
}
