using System.Numerics;
using Engine;

namespace Brannock.Core;

/// <summary>
/// Bobs the hint's pointer along its axis in real time, so it keeps moving while the game is paused or sped up. A UI
/// pointer bobs about its anchored position, which stays right however its parent is sized after the hint is made
/// (the hint is stretched over its marker only once it is placed).
/// </summary>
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
            _rest = pointer is RectTransform rect ? new Vector3(rect.AnchoredPosition, 0f) : pointer.LocalPosition;
            _rested = true;
        }
    }

    protected override void OnUpdate()
    {
        if (pointer != null && _rested)
        {
            var swing = MathF.Sin(Time.UnscaledTime * frequency * 2f * MathF.PI);
            var at = _rest + (axis * (swing * amplitude));
            if (pointer is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(at.X, at.Y);
            }
            else
            {
                pointer.LocalPosition = at;
            }
        }
    }
}
