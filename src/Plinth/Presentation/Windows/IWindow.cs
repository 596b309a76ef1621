using Engine;

namespace Plinth.Core;

/// <summary>A screen or pop-up of the windows manager, as the manager's events and stack hand it around.</summary>
public interface IWindow
{
    /// <summary>The show and hide animation; none for a window that only switches.</summary>
    IAppearAnimationHandler? Animation { get; }

    void Show();

    void Hide();

    bool IsFullScreen { get; }

    bool IsShown { get; }

    RectTransform RectTransform { get; }

    /// <summary>Settles at the window's next hide; every reader until then gets the same promise.</summary>
    IPromise HidePromise { get; }
}
