namespace Engine.Raylib;

/// <summary>Writes what the window shows to an image file at an exact path (not relative to the working folder).</summary>
public static class ScreenCapture
{
    /// <summary>Reads the current back buffer; call after drawing and before the buffers swap.</summary>
    public static bool Write(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Screenshot folder for '{path}' could not be made: {e.Message}");
            return false;
        }

        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path))
            {
                EngineLog.LogError($"Screenshot could not be written to '{path}'.");
                return false;
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }

        EngineLog.Log($"Screenshot written to '{path}' ({image.Width}x{image.Height}).");
        return true;
    }
}
