using System.Numerics;
using Engine;

namespace Plinth.Utils.UI;

/// <summary>
/// Scrolls the texture of its object's mesh renderer in <see cref="direction"/> at <see cref="speed"/> a second of
/// game time, and puts the renderer on the given sorting layer and order. The renderer's own material is moved, so
/// other renderers sharing the template's picture keep still.
/// </summary>
public class TextureOffsetAnimation : Behaviour
{
    public int sortingOrder;

    public string layer = "Default";

    public Vector2 direction = new(-1f, 0f);

    public float speed = 1f;

    private Material? _mat;
    private int _offsetId;
    private Vector2 _offset;

    protected override void OnEnable()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            _mat = null;
            return;
        }

        renderer.SortingOrder = sortingOrder;
        renderer.SortingLayer = layer;
        _offsetId = Material.PropertyToId(Material.MainTextureName);
        if (_mat == null || !ReferenceEquals(renderer.Material, _mat))
        {
            _mat = renderer.Material.Clone();
            renderer.Material = _mat;
        }

        _offset = _mat.GetTextureOffset(_offsetId);
    }

    protected override void OnUpdate()
    {
        if (_mat == null)
        {
            return;
        }

        _offset += direction * speed * Time.DeltaTime;
        _mat.SetTextureOffset(_offsetId, _offset);
    }
}
