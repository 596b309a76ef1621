namespace Plinth.Core;

/// <summary>An asset that keeps the first link through which it was reached.</summary>
public interface ILinked
{
    ILink? Link { get; }

    void SetLink(global::Plinth.Core.Link link);
}
