using Engine;

namespace Plinth.Core;

/// <summary>The bar shared by the full-screen windows that want it.</summary>
public interface ITopBar
{
    void Init();

    bool IsShown { get; set; }

    RectTransform RectTransform { get; }
}
