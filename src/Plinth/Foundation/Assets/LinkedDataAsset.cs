using Engine;

namespace Plinth.Core;

/// <summary>A data asset that remembers the first link it was reached through (never stored: a loaded asset has none).</summary>
public abstract class LinkedDataAsset : DataAsset, ILinked
{
    private global::Plinth.Core.Link? link;

    public ILink? Link => link;

    /// <summary>Keeps only the first link; <see cref="OnLinked"/> runs once, then.</summary>
    public void SetLink(global::Plinth.Core.Link link)
    {
        if (this.link is not null || link is null)
        {
            return;
        }

        this.link = link;
        OnLinked();
    }

    protected virtual void OnLinked()
    {
    }
}
