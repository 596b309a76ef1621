using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Testing;

/// <summary>What the framework's and the game's window tests do with a windows manager between their frames.</summary>
public static class WindowSteps
{
    /// <summary>
    /// Runs <paramref name="frame"/> until no window animates and the manager has nothing queued, at most
    /// <paramref name="most"/> times (a window that never settles then fails the test's own checks).
    /// </summary>
    public static void Settle(this WindowsManager windows, Action frame, int most = 200)
    {
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(frame);
        for (var i = 0; i < most && (windows.IsShowingAnimation() || windows.QueuedActionCount > 0); i++)
        {
            frame();
        }
    }

    /// <summary>The manager's window of type <typeparamref name="T"/>, which must be at hand already (made or loaded).</summary>
    public static T Window<T>(this IWindowsManager windows)
        where T : class, IWindow
    {
        ArgumentNullException.ThrowIfNull(windows);
        T? window = null;
        windows.GetWindow<T>().Done(w => window = w);
        return window ?? throw new InvalidOperationException(typeof(T).Name + " is not available.");
    }
}
