using Engine;

namespace Plinth.Utils.UI;

/// <summary>Shows the objects listed under one state out of several; an object listed twice is shown when either state matches.</summary>
[Serializable]
public class StateSwitch<T>
{
    public State<T>[] states = [];

    public void SetUp(T current)
    {
        foreach (var entry in states)
        {
            foreach (var obj in entry?.activeObjects ?? [])
            {
                obj?.SetActive(false);
            }
        }

        foreach (var entry in states)
        {
            if (entry != null && EqualityComparer<T>.Default.Equals(entry.state, current))
            {
                foreach (var obj in entry.activeObjects ?? [])
                {
                    obj?.SetActive(true);
                }
            }
        }
    }

    /// <summary>One state and the objects it shows.</summary>
    [Serializable]
    public class State<TState>
    {
        public TState state = default!;

        public SceneObject[] activeObjects = [];
    }

    [Serializable]
    public sealed class State : State<T>
    {
    }
}
