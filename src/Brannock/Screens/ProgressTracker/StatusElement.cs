using Engine;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>The objects a quest or achievement row shows while its record has one status.</summary>
public class StatusElement
{
    public ProgressItemStatus status;

    public SceneObject[] elements = [];
}
