using Engine;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// What a development build of the program puts in place of the game or over it, to look at one part on its own (the
/// development scenes project gives one). The program a player runs has none.
/// </summary>
public interface IDevelopmentLaunch
{
    /// <summary>Whether it builds a scene of its own instead of the game: no content is loaded and no boot runs.</summary>
    bool ReplacesGame { get; }

    /// <summary>The content folder the game loads instead of the shipped one at <paramref name="shipped"/>; null keeps that one.</summary>
    string? ContentRoot(string shipped);

    /// <summary>
    /// Builds its scene on the host (when it replaces the game), or puts what it opens over the game, before the game's
    /// boot scene loads.
    /// </summary>
    void Install(EngineHost host, bool unthrottled);
}
