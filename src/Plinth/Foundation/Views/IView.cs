using Engine;
using Plinth.Core.Pooling;

namespace Plinth.Core;

/// <summary>A pooled view, stepped every frame while taken.</summary>
public interface IView : IPooled
{
    void Process(float deltaTime);

    /// <summary>The view's scene object.</summary>
    SceneObject GetRoot();
}
