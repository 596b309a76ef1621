namespace Plinth.Core;

/// <summary>
/// How code without a set-up module reaches the current application object (pools spreading their warm-up over the
/// application's timer, module links finding their ready module): the current application object, which tests may
/// replace with a stand-in.
/// </summary>
internal static class AppAccess
{
    private static readonly Func<IApp?> _application = static () => App.Core;

    public static Func<IApp?> Current { get; set; } = _application;

    public static void Reset() => Current = _application;
}
