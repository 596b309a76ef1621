namespace Plinth.Core;

/// <summary>A window that takes an argument before it is shown.</summary>
public interface IWindowWithArgs<A> : IWindow
{
    void Show(A args);

    /// <summary>Stores the argument for the next show without showing.</summary>
    void SetArgs(A args);
}
