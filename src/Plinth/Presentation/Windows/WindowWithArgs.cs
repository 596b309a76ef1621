namespace Plinth.Core.Windows;

/// <summary>A window that takes an argument before it is shown and rebuilds itself from it at the start of every show.</summary>
public abstract class WindowWithArgs<T> : Window, IWindowWithArgs<T>
{
    /// <summary>The argument of the current or next show; hiding keeps it.</summary>
    public T Arguments { get; set; } = default!;

    public override void OnStartShowing() => OnStartShowing(Arguments);

    public virtual void Show(T arguments)
    {
        Arguments = arguments;
        Show();
    }

    public virtual void SetArgs(T arguments) => Arguments = arguments;

    /// <summary>Fills the window from its argument; runs at the start of every show.</summary>
    public virtual void OnStartShowing(T arguments)
    {
    }
}
