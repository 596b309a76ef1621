/*
 * Posts three actions to a DispatchQueue, the middle one throwing, and steps the queue by hand to
 * show that the exception ends up in the log and does not leave Process.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>A throwing action is logged and costs no other action its turn; nothing runs twice.</summary>
[Collection("Host")]
public sealed class DispatchQueueFailureTests
{
    [Fact]
    public void AThrowingActionIsLoggedAndTheRestOfItsBatchRunsOnce()
    {
        using var log = new LogCapture();
        var queue = new DispatchQueue();
        var ran = new List<string>();
        queue.Post(() => ran.Add("before"));
        queue.Post(() => throw new InvalidOperationException("posted action failed"));
        queue.Post(() => ran.Add("behind"));

        queue.Process();

        Assert.Equal(new[] { "before", "behind" }, ran);
        var entry = Assert.Single(log.At(LogLevel.Exception));
        Assert.Equal("posted action failed", entry.Exception!.Message);

        // An empty step, then one with a new post: if the failed batch were kept, its names would
        // appear in ran again and a second exception in the log.
        queue.Process();
        queue.Post(() => ran.Add("next"));
        queue.Process();
        Assert.Equal(new[] { "before", "behind", "next" }, ran);
        Assert.Single(log.At(LogLevel.Exception));
    }
}
