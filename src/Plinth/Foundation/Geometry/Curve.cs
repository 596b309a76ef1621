using Engine;

namespace Plinth.Core;

/// <summary>
/// A data asset holding one keyframed curve, for easings and other shapes that content picks by link. Curves are
/// preloaded, so a <see cref="CurveLink"/> evaluates them synchronously.
/// </summary>
[PrewarmAsset]
public class Curve : DataAsset
{
    /// <summary>The straight line from (0, 0) to (1, 1) until authored otherwise.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float Evaluate(float time) => curve.Evaluate(time);
}
