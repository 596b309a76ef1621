namespace Engine;

/// <summary>
/// Something drawn in world space by the world draw pass, sorted like sprites: by the index of
/// <see cref="SortingLayer"/> in <see cref="SortingLayers"/>, then by <see cref="SortingOrder"/>, then by creation order.
/// A component registers itself with <see cref="WorldDrawPass.Register"/> when enabled and leaves with
/// <see cref="WorldDrawPass.Unregister"/> when disabled; the pass skips behaviours that are not active and enabled.
/// </summary>
public interface IWorldDrawable
{
    string SortingLayer { get; }

    int SortingOrder { get; }

    /// <summary>Emits this frame's commands in screen pixels, mapped through <paramref name="camera"/>.</summary>
    void Draw(IRenderer renderer, Camera camera);
}
