using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// Where the game's screens find the application and its modules: the current application object, or the stand-in a
/// test or a development scene puts in its place.
/// </summary>
public static class ScreenModules
{
    private static readonly Func<IApp?> _application = static () => Plinth.Core.App.Core;

    public static Func<IApp?> Current { get; set; } = _application;

    public static IApp? App => Current();

    public static void Reset() => Current = _application;
}
