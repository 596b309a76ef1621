using System.Numerics;
using Engine;

namespace Plinth.Utils.UI;

/// <summary>Scales its object along <see cref="curve"/> over <see cref="duration"/> seconds of real time, over and over.</summary>
public class CustomLoopAnimation : Behaviour
{
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float duration = 1f;

    private float _time;

    protected override void OnUpdate()
    {
        Transform.LocalScale = Vector3.One * curve.Evaluate(_time);
        _time += Time.UnscaledDeltaTime / duration;
        if (_time >= 1f)
        {
            _time = 0f;
        }
    }
}
