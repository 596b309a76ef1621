namespace Engine.Raylib;

/// <summary>
/// A quick sanity check of a rendered image, for smoke runs: a frame that is missing, unreadable or one flat colour
/// means nothing was drawn. Needs no window.
/// </summary>
public static class ImageCheck
{
    /// <summary>Null when the image exists and shows more than one colour; otherwise what is wrong with it.</summary>
    public static unsafe string? FindProblem(string path)
    {
        if (!File.Exists(path))
        {
            return $"'{path}' does not exist.";
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = RL.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return $"'{path}' is not a readable image.";
        }

        try
        {
            var colours = RL.LoadImageColors(image);
            try
            {
                return IsOneColour(new ReadOnlySpan<RColor>(colours, image.Width * image.Height))
                    ? $"'{path}' is a single colour ({image.Width}x{image.Height}): nothing was drawn."
                    : null;
            }
            finally
            {
                RL.UnloadImageColors(colours);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public static bool IsOneColour(ReadOnlySpan<RColor> pixels)
    {
        if (pixels.IsEmpty)
        {
            return true;
        }

        var first = pixels[0];
        foreach (var p in pixels)
        {
            if (p.R != first.R || p.G != first.G || p.B != first.B || p.A != first.A)
            {
                return false;
            }
        }

        return true;
    }
}
