using Engine;

namespace Plinth.Utils.UI;

/// <summary>The three state objects of a view that draws its unlocker itself and switches them on its own.</summary>
public class CustomUnlockerView : Behaviour
{
    public SceneObject? locked;

    public SceneObject? isUnlocking;

    public SceneObject? unlocked;

    public SceneObject? Locked => locked;

    public SceneObject? IsUnlocking => isUnlocking;

    public SceneObject? Unlocked => unlocked;
}
