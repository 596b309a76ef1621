namespace Engine;

/// <summary>
/// The idle buffers of borrowed art canvases, handed out cleared to the next canvas that fits in one (without taking a
/// buffer more than twice its need). Kept through weak references: between collections the same few buffers serve a
/// whole start-up's paintings on every worker, and a full collection takes the idle ones back.
/// </summary>
internal static class CanvasBuffers
{
    private static readonly List<WeakReference<float[]>> _idle = new();

    /// <summary>A buffer of at least <paramref name="length"/> floats whose first <paramref name="length"/> are zero.</summary>
    public static float[] Take(int length)
    {
        float[]? best = null;
        lock (_idle)
        {
            var at = -1;
            for (var i = _idle.Count - 1; i >= 0; i--)
            {
                if (!_idle[i].TryGetTarget(out var buffer))
                {
                    _idle.RemoveAt(i);
                    at = at > i ? at - 1 : at;
                    continue;
                }

                if (buffer.Length >= length && buffer.Length <= length * 2L && (best == null || buffer.Length < best.Length))
                {
                    best = buffer;
                    at = i;
                }
            }

            if (best != null)
            {
                _idle.RemoveAt(at);
            }
        }

        if (best == null)
        {
            return new float[length];
        }

        Array.Clear(best, 0, length);
        return best;
    }

    public static void Give(float[] buffer)
    {
        lock (_idle)
        {
            _idle.Add(new WeakReference<float[]>(buffer));
        }
    }
}
