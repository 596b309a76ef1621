using System.Numerics;

namespace Engine;

/// <summary>
/// A textured quad of <see cref="Size"/> world units centred on its object, painted with its own
/// <see cref="Material"/>; moving the material's texture offset scrolls the picture (backgrounds, belts).
/// Sorted with sprites by layer and order.
/// </summary>
public sealed class MeshRenderer : Behaviour, IWorldDrawable
{
    private Material? _material;

    /// <summary>This renderer's own material, made on first use; assigning shares the given one.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Vector2 Size { get; set; } = Vector2.One;

    public string SortingLayer { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    public void Draw(IRenderer renderer, Camera camera)
    {
        var material = Material;
        if (material.Color.A <= 0f || Size.X == 0f || Size.Y == 0f)
        {
            return;
        }

        var local = new Rect(-Size.X / 2f, -Size.Y / 2f, Size.X, Size.Y);
        var m = WorldQuad.LocalToScreen(Transform, camera);
        WorldQuad.Emit(renderer, m, local, material.MainTexture, material.MainUv(), material.Color, WorldQuad.ScreenOf(camera));
    }

    protected internal override void OnEnable() => WorldDrawPass.Register(this);

    protected internal override void OnDisable() => WorldDrawPass.Unregister(this);
}
