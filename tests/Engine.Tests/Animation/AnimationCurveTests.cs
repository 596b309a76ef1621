/*
 * Checks what AnimationCurve returns at its keys, between them and outside them, and how its
 * factories and AddKey build the key list. The main theory takes a curve name, a wrap mode and a
 * time: the name picks a builder from a shared table, the test sets both wrap modes on the new
 * curve and compares one evaluation. The facts after it build their own curves and cover separate
 * wrap modes, factory tangents, key order and memory use.
 */
namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Builders rather than finished curves, because the theory sets wrap modes on what it gets,
    /// and a shared curve would carry them into the next row. The keys of "uneven flat" are listed
    /// out of order, so its rows hold only if the constructor sorts by time.
    /// </summary>
    private static readonly Dictionary<string, Func<AnimationCurve>> _curves = new()
    {
        ["unit line"] = () => AnimationCurve.Linear(0f, 0f, 1f, 1f),
        ["line from t=1"] = () => AnimationCurve.Linear(1f, 10f, 3f, 30f),

        // Flat tangents: the default of a bending text's curve.
        ["flat hills"] = () => new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.25f, 2f), new Keyframe(0.5f, 0f), new Keyframe(0.75f, 2f), new Keyframe(1f, 0f)),
        ["uneven flat"] = () => new AnimationCurve(new Keyframe(3f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 2f)),
        ["arch by tangents"] = () => new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, -1f, 0f)),
        ["step"] = () => new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
        ["single key"] = () => new AnimationCurve(new Keyframe(2f, 7f)),
        ["no keys"] = () => new AnimationCurve(),
    };

    /// <summary>
    /// Flat tangents give 3s² - 2s³ of the way between two keys: "uneven flat" at 0.25 is 0.15625
    /// of 2, or 0.3125. Loop and PingPong count from the first key, not from zero: "line from t=1"
    /// spans 2, so Loop at 4 is 3 past the start, wraps to 1 and reads time 2, value 20. PingPong
    /// at 3.5 turns back to time 2.5, value 25.
    /// </summary>
    public static TheoryData<string, WrapMode, float, float> Cases => new()
    {
        // At keys and between them.
        { "unit line", WrapMode.Clamp, 0f, 0f },
        { "unit line", WrapMode.Clamp, 0.25f, 0.25f },
        { "unit line", WrapMode.Clamp, 1f, 1f },
        { "flat hills", WrapMode.Clamp, 0.25f, 2f },
        { "flat hills", WrapMode.Clamp, 0.5f, 0f },
        { "flat hills", WrapMode.Clamp, 0.75f, 2f },
        { "flat hills", WrapMode.Clamp, 0.125f, 1f },
        { "uneven flat", WrapMode.Clamp, 0.25f, 0.3125f },
        { "uneven flat", WrapMode.Clamp, 2f, 1f },
        { "arch by tangents", WrapMode.Clamp, 0.5f, 0.25f },
        { "step", WrapMode.Clamp, 0.99f, 1f },
        { "step", WrapMode.Clamp, 1f, 5f },
        { "single key", WrapMode.Loop, -100f, 7f },
        { "single key", WrapMode.Clamp, 2f, 7f },
        { "no keys", WrapMode.Loop, 0.5f, 0f },

        // Outside the keys, for each wrap mode (the same mode before and after).
        { "unit line", WrapMode.Clamp, -0.5f, 0f },
        { "unit line", WrapMode.Clamp, 2f, 1f },
        { "unit line", WrapMode.ClampForever, -3f, 0f },
        { "unit line", WrapMode.ClampForever, 1.5f, 1f },
        { "unit line", WrapMode.Loop, 1.25f, 0.25f },
        { "unit line", WrapMode.Loop, 2.5f, 0.5f },
        { "unit line", WrapMode.Loop, -0.25f, 0.75f },
        { "unit line", WrapMode.PingPong, 1.25f, 0.75f },
        { "unit line", WrapMode.PingPong, 2.25f, 0.25f },
        { "unit line", WrapMode.PingPong, -0.25f, 0.25f },
        { "unit line", WrapMode.PingPong, 2f, 0f },
        { "line from t=1", WrapMode.Clamp, 0f, 10f },
        { "line from t=1", WrapMode.Loop, 4f, 20f },
        { "line from t=1", WrapMode.Loop, 0f, 20f },
        { "line from t=1", WrapMode.PingPong, 3.5f, 25f },
        { "line from t=1", WrapMode.PingPong, 0.5f, 15f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesAtBetweenAndOutsideKeys(string curve, WrapMode wrap, float time, float expected)
    {
        var c = _curves[curve]();
        c.PreWrapMode = wrap;
        c.PostWrapMode = wrap;

        Assert.Equal(expected, c.Evaluate(time), 5);
    }

    /// <summary>
    /// Only the mode before the first key is changed; after the last key the factory's own mode
    /// still holds the end value.
    /// </summary>
    [Fact]
    public void PreAndPostWrapAreIndependent()
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        c.PreWrapMode = WrapMode.Loop;

        Assert.Equal(0.75f, c.Evaluate(-0.25f), 5);
        Assert.Equal(1f, c.Evaluate(1.25f), 5);
    }

    /// <summary>
    /// The slope is (-4 - 4) / (6 - 2) = -2. It sits on the inner side of each key, and the outer
    /// tangents stay 0.
    /// </summary>
    [Fact]
    public void LinearFactoryIsAStraightLineWithSlopeTangents()
    {
        var c = AnimationCurve.Linear(2f, 4f, 6f, -4f);

        Assert.Equal([new Keyframe(2f, 4f, 0f, -2f), new Keyframe(6f, -4f, -2f, 0f)], c.Keys);
        // Steps of 0.25 are exact in a float, so the loop does reach the last key at 6.
        for (var t = 2f; t <= 6f; t += 0.25f)
        {
            Assert.Equal(4f - (2f * (t - 2f)), c.Evaluate(t), 4);
        }

        // Two keys at one time would make the slope a division by zero; the factory gives a single
        // key instead.
        Assert.Single(AnimationCurve.Linear(1f, 3f, 1f, 9f).Keys);
    }

    [Fact]
    public void EaseInOutAndConstantFactories()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f, "eases in");
        Assert.True(ease.Evaluate(0.9f) > 0.9f, "eases out");

        var constant = AnimationCurve.Constant(0f, 2f, 3f);
        Assert.Equal(3f, constant.Evaluate(1.3f), 5);
    }

    /// <summary>
    /// AddKey returns the index where the key landed, so 0 comes back twice as the earlier time
    /// goes in front. A taken time returns -1 and leaves the old value, 10, in place.
    /// </summary>
    [Fact]
    public void AddKeyKeepsTimeOrderAndRefusesADuplicateTime()
    {
        var c = new AnimationCurve();

        Assert.Equal(0, c.AddKey(1f, 10f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(2, c.AddKey(2f, 20f));
        Assert.Equal(-1, c.AddKey(1f, 99f));

        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Equal(3, c.Length);
        Assert.Equal(2f, c.Duration);
        Assert.Equal(10f, c.Evaluate(1f));
    }

    [Fact]
    public void EvaluateDoesNotAllocate()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 2f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f))
        {
            PreWrapMode = WrapMode.PingPong,
            PostWrapMode = WrapMode.Loop,
        };
        // One call before measuring, so that first-use costs are not counted as part of the loop.
        c.Evaluate(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        // Times run from -5 to 4.99, which takes in both wrap modes as well as the keyed range.
        for (var i = -500; i < 500; i++)
        {
            sum += c.Evaluate(i * 0.01f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }
}
