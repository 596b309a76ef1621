using Engine;

namespace Plinth.Core;

/// <summary>A link to a <see cref="Curve"/> that evaluates it.</summary>
[FlatHierarchy]
[LinkFolder("Configs/Curves")]
public class CurveLink : LinkToScriptable<Curve>
{
    // What a new curve holds; stands in for a curve that cannot be read, so an unset easing runs straight.
    private static readonly AnimationCurve _straight = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// The linked curve at <paramref name="time"/>, read from the asset cache. Without a readable curve (the null link,
    /// or an asset the cache lacks, which it logs) the straight line from (0, 0) to (1, 1) answers.
    /// </summary>
    public float Evaluate(float time) => Value is { } asset ? asset.Evaluate(time) : _straight.Evaluate(time);
}
