using Engine;

namespace Plinth.Core;

/// <summary>The boot's non-generic base: the holder of <see cref="BootUp{T}"/>.</summary>
public abstract class AppBoot : Behaviour
{
    /// <summary>
    /// Makes a scene object with a boot of type T, whose own start then boots the application; resolved when the
    /// boot raises its initialised event.
    /// </summary>
    public static IPromise BootUp<T>()
        where T : Behaviour, IBoot, new()
    {
        var booted = Promise.Create();
        var boot = new SceneObject(typeof(T).Name).AddComponent<T>();
        boot.OnInitialized += () =>
        {
            if (booted.CurrentState == PromiseState.Pending)
            {
                booted.Resolve();
            }
        };
        return booted;
    }
}
