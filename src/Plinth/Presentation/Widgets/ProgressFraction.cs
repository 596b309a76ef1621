using System.Globalization;

namespace Plinth.Utils.UI;

/// <summary>What the bars share: a count as a fraction that is never undefined, and the count's text.</summary>
public static class ProgressFraction
{
    /// <summary>
    /// current / total. A total of 0 has no fraction: nothing counted shows empty, anything counted shows full.
    /// </summary>
    public static float Of(int current, int total) => total != 0 ? current / (float)total : current > 0 ? 1f : 0f;

    /// <summary>The fraction as given, with a value that is not a number shown as empty.</summary>
    public static float Sane(float progress) => float.IsNaN(progress) ? 0f : progress;

    /// <summary>The count as "current/total".</summary>
    public static string Text(int current, int total) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, total);
}
