using Engine;

namespace Plinth.Core;

/// <summary>A reference to a progress bar (<see cref="IProgressBar"/>).</summary>
[Serializable]
public sealed class ProgressBar : InterfaceComponentField<IProgressBar>
{
    public ProgressBar()
    {
    }

    public ProgressBar(SceneObject? target)
        : base(target)
    {
    }
}
