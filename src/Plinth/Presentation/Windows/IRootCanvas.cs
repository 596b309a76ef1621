using Engine.UI;

namespace Plinth.Core;

/// <summary>One of the root canvases windows live under.</summary>
public interface IRootCanvas
{
    Canvas Canvas { get; }
}
