namespace Plinth.Core;

/// <summary>
/// Marks the promise classes of this library. Their <c>Then</c> always hands back a promise fresh from the pool that
/// only the forwarding callbacks reach, which is what lets the combinators recycle it once it has settled.
/// </summary>
internal interface IKernelPromise
{
}
