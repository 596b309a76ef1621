using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which per-frame callbacks a behaviour class overrides, decided once per class, so the host calls only those:
/// a UI of hundreds of elements with empty handlers costs nothing per frame.
/// </summary>
[Flags]
internal enum FrameHandlers
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>The per-class answers of <see cref="FrameHandlers"/>.</summary>
internal static class FrameHandlersOf
{
    private static readonly ConcurrentDictionary<Type, FrameHandlers> _byType = new();

    public static FrameHandlers Get(Type type) => _byType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.OnUpdate)) ? FrameHandlers.Update : FrameHandlers.None)
        | (Overrides(t, nameof(Behaviour.OnLateUpdate)) ? FrameHandlers.LateUpdate : FrameHandlers.None)
        | (Overrides(t, nameof(Behaviour.OnFixedUpdate)) ? FrameHandlers.FixedUpdate : FrameHandlers.None));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
