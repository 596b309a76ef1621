namespace Brannock.Views;

/// <summary>Which workers of a factory batch get a blob, and which blobs carry their amount as text.</summary>
public static class WorkerBlobs
{
    /// <summary>
    /// Every step-th worker of a batch of <paramref name="batch"/> gets a blob, step = ceil(batch / maximum), so a
    /// batch never shows more than <paramref name="maximum"/> blobs. A maximum below 1 counts as 1: unset content
    /// would otherwise make the step infinite.
    /// </summary>
    public static bool ShowsBlob(long batch, long numberInBatch, long maximum)
    {
        var step = MathF.Ceiling(batch / (float)Math.Max(1L, maximum));
        if (step <= 0f || !float.IsFinite(step))
        {
            step = 1f;
        }

        return numberInBatch % step == 0f;
    }

    /// <summary>Batches of six or more thin the texts out: every second worker of an even batch, every third of an odd one.</summary>
    public static bool ShowsText(long batch, long numberInBatch)
    {
        if (batch < 6)
        {
            return true;
        }

        return batch % 2 == 0 ? numberInBatch % 2 == 0 : numberInBatch % 3 == 0;
    }
}
