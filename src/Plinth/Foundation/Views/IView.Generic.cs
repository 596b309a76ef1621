namespace Plinth.Core;

/// <summary>A view bound to its controller.</summary>
public interface IView<T> : IView
{
    void Init(T controller);
}
