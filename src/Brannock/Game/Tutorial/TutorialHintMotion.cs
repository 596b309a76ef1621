using System.Numerics;
using Engine;

namespace Brannock.Core;

/// <summary>Bobs the hint's pointer along its axis in real time, so it keeps moving while the game is paused or sped up.</summary>
public class TutorialHintMotion : Behaviour
{
    public Transform? pointer;

    /// <summary>How far the pointer travels each way, in its parent's units.</summary>
    public float amplitude = 18f;

    /// <summary>Full swings per second.</summary>
    public float frequency = 1.2f;

    public Vector3 axis = Vector3.UnitY;

    private Vector3 _rest;
    private bool _rested;

    protected override void OnEnable()
    {
        if (pointer != null && !_rested)
        {
            _rest = pointer.LocalPosition;
            _rested = true;
        }
    }

    protected override void OnUpdate()
    {
        if (pointer != null && _rested)
        {
            var swing = MathF.Sin(Time.UnscaledTime * frequency * 2f * MathF.PI);
            pointer.LocalPosition = _rest + (axis * (swing * amplitude));
        }
    }
}
