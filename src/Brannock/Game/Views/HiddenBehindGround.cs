using Engine;

namespace Brannock.Views;

/// <summary>
/// Hides a row of the factory column that is drawn above the ship (the for-sale factory's title and prices, so the
/// ship never flies over a price) while any of it is down in the planet's ground, where the column scrolls behind the
/// planet: drawn above the ship it would show over the planet, and half of it there read as a title without its
/// buttons. Its buttons stop answering with it.
/// </summary>
public class HiddenBehindGround : Behaviour
{
    /// <summary>Where the ground starts to cover, above the screen's bottom edge (the planet station's ground band).</summary>
    public float groundTop = 7.4f;

    /// <summary>The ground's sorting layer: what draws under it goes behind the ground by itself and stays.</summary>
    public string groundLayer = "Battle";

    /// <summary>The row's lowest drawn point below its own origin.</summary>
    public float lowestPoint = -0.55f;

    private readonly List<Behaviour> _parts = [];
    private Camera? _camera;
    private bool _hidden;

    public bool IsHidden => _hidden;

    protected override void OnStart()
    {
        base.OnStart();
        var ground = SortingLayers.IndexOf(groundLayer);
        foreach (var part in Owner.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (part is Collider2D || (part is IWorldDrawable drawn && SortingLayers.IndexOf(drawn.SortingLayer) > ground))
            {
                _parts.Add(part);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (_camera is not { IsAlive: true })
        {
            _camera = Camera.Main;
            if (_camera == null)
            {
                return;
            }
        }

        var bottom = _camera.Transform.Position.Y - _camera.OrthographicSize;
        var hide = Transform.Position.Y + (lowestPoint * Transform.LossyScale.Y) < bottom + groundTop;
        if (hide == _hidden)
        {
            return;
        }

        _hidden = hide;
        foreach (var part in _parts)
        {
            part.Enabled = !hide;
        }
    }
}
