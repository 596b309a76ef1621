namespace Engine.UI;

/// <summary>Static view of the current host's <see cref="UISystem"/> for code that reaches the UI statically.</summary>
public static class EventSystem
{
    /// <summary>
    /// Whether the pointer was over a raycast target of the UI at this frame's pointer phase (before updates), so a
    /// tap the UI took stays taken even when its handler closed the window. False when the host has no UI.
    /// </summary>
    public static bool IsPointerOverUI()
    {
        var host = EngineHost.Current;
        return host != null && UISystem.For(host).PointerOverUI;
    }

    /// <summary>The desktop has one pointer; every finger id asks about it.</summary>
    public static bool IsPointerOverUI(int fingerId) => IsPointerOverUI();

    public static SceneObject? Selected => EngineHost.Current is { } host ? UISystem.For(host).Selected : null;

    public static void SetSelected(SceneObject? obj) => UISystem.Current.SetSelected(obj);
}
