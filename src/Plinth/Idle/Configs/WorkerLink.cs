/*
 * Typed link to a worker config of any derived class.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class WorkerLink : LinkTo<WorkerConfig>
{
}
