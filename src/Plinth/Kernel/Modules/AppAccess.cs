namespace Plinth.Core;

/// <summary>
/// How code without a set-up module reaches the current application object (pools spreading their warm-up over the
/// application's timer, module links finding their ready module). Answers none until the application object wires it.
/// </summary>
internal static class AppAccess
{
    private static readonly Func<IApp?> None = static () => null;

    public static Func<IApp?> Current { get; set; } = None;

    public static void Reset() => Current = None;
}
