using Engine;

namespace Plinth.Core;

/// <summary>A tab of a tab strip.</summary>
public interface ITab
{
    string Name { get; }

    Sprite? Icon { get; }
}
