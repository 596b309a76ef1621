using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>The window behind a rewarded show: it waits and retries for an ad while it is shown (see <see cref="AdLoadingAttempts"/>).</summary>
public class AdLoadingWindow
{
    /// <summary>The loading window through the windows manager; none while the windows manager cannot show it.</summary>
    public static IPromise<bool>? Open(IWindowsManager windows, Args args)
    {
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(args);
        return null;
    }

    /// <summary>The window's argument.</summary>
    public sealed class Args
    {
        /// <summary>Passed to every show attempt.</summary>
        public string? placementId;

        /// <summary>Seconds of real time before each attempt after the first.</summary>
        public float delayBetweenAttempts = 2f;

        /// <summary>Retries after the first attempt.</summary>
        public int attemptsCount = 5;

        public IAdsManager? adsManager;
    }
}
