using Engine;

namespace Plinth.Utils.UI;

/// <summary>
/// Flickers a sprite's opacity along smooth noise of game time; each flicker starts at its own place on the noise
/// so neighbours do not pulse together. Its colour is left alone.
/// </summary>
public class SpriteFlicker : Behaviour
{
    public float frequency = 0.1f;

    public float force = 0.5f;

    private SpriteRenderer? _spriteRenderer;
    private float _offset;

    protected override void OnCreate()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _offset = EngineHost.RequireCurrent().Device.Random.Range(0f, 10f);
    }

    protected override void OnUpdate()
    {
        if (_spriteRenderer is not { IsAlive: true } renderer)
        {
            return;
        }

        var alpha = PerlinNoise.Noise(_offset + (Time.TimeSinceStart * frequency), 0f) * force;
        renderer.Color = renderer.Color with { A = alpha };
    }
}
