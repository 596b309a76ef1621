/*
 * Checks how curves and gradients pass through EngineJson: written and read back, read from
 * hand-written text, and read from text with mistakes. Overwrite fills an existing Shaped object,
 * so what the object held before the call decides what remains for members that are missing or
 * refused. Mistakes do not throw but are logged with the path of the member, so the tests read the
 * shared log as well as the values.
 */
namespace Engine.Tests.Assets;

/// <summary>
/// Shares the "Host" collection so that no other class in it runs at the same time and adds entries
/// to the log these tests expect to be empty.
/// </summary>
[Collection("Host")]
public sealed class EngineJsonCurveTests : StoreFixture
{
    [Fact]
    public void CurvesAndGradientsReadBackAsWritten()
    {
        var source = new Shaped
        {
            curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(0.5f, 1f, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(1f, 3f))
            {
                PreWrapMode = WrapMode.PingPong,
                PostWrapMode = WrapMode.Loop,
            },
            gradient = new Gradient(
                [new GradientColorKey(new Color(1f, 0f, 0f, 1f), 0f), new GradientColorKey(new Color(0f, 0f, 1f, 1f), 1f)],
                [new GradientAlphaKey(0.25f, 0.5f)],
                GradientMode.Fixed),
            limit = float.NegativeInfinity,
        };

        var json = EngineJson.Write(source);
        // Both members start as null, so whatever the copy holds afterwards came from the text,
        // and Overwrite has to create the objects itself.
        var copy = new Shaped { curve = null, gradient = null };
        EngineJson.Overwrite(json, copy);

        Assert.Equal(source.curve.Keys, copy.curve!.Keys);
        Assert.Equal((WrapMode.PingPong, WrapMode.Loop), (copy.curve.PreWrapMode, copy.curve.PostWrapMode));
        // -0.7 lies before the first key and 1.3 after the last, so they test the two wrap modes;
        // the other two fall between keys, on either side of the stepped one at 0.5.
        foreach (var time in new[] { -0.7f, 0.25f, 0.6f, 1.3f })
        {
            Assert.Equal(source.curve.Evaluate(time), copy.curve.Evaluate(time));
            Assert.Equal(source.gradient.Evaluate(time), copy.gradient!.Evaluate(time));
        }

        Assert.Equal(GradientMode.Fixed, copy.gradient!.Mode);
        Assert.Equal(source.gradient.ColorKeys, copy.gradient.ColorKeys);
        Assert.Equal(source.gradient.AlphaKeys, copy.gradient.AlphaKeys);
        Assert.Equal(float.NegativeInfinity, copy.limit);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void AuthoredCurvesTakeKeysInAnyOrderAndNamedModes()
    {
        var target = new Shaped();
        EngineJson.Overwrite("""
            {
              "curve": {
                "keys": [ { "time": 2, "value": 10 }, { "time": 0, "value": 0, "outTangent": 5, "inTangent": 0 }, { "time": 1, "value": 4, "inTangent": "Infinity", "outTangent": "Infinity" } ],
                "postWrapMode": "Loop"
              },
              "gradient": { "mode": "Blend", "colorKeys": [ { "color": "#FF0000", "time": 0 }, { "color": { "g": 1 }, "time": 1 } ], "alphaKeys": [] }
            }
            """, target);

        // The text lists times 2, 0, 1, and the curve holds them sorted.
        Assert.Equal(new[] { 0f, 1f, 2f }, target.curve!.Keys.Select(k => k.Time));
        Assert.Equal(WrapMode.Loop, target.curve.PostWrapMode);
        Assert.Equal(WrapMode.Clamp, target.curve.PreWrapMode);
        Assert.Equal(0f, target.curve.Evaluate(0f));
        // Infinite tangents make the key at 1 a step: the value stays 0 until it is reached, then
        // 4 until the next key, despite the outgoing slope of 5 at time 0.
        Assert.Equal(0f, target.curve.Evaluate(0.99f), 4);
        Assert.Equal(4f, target.curve.Evaluate(1.5f), 4);
        // The curve is 2 long and loops, so 2.5 falls back to 0.5.
        Assert.Equal(target.curve.Evaluate(0.5f), target.curve.Evaluate(2.5f), 4);
        // Halfway between red and green. Channels left out of the second colour count as 0, and an
        // empty alpha list means opaque.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), target.gradient!.Evaluate(0.5f));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void BadKeysAreLoggedAndSkippedAndLeftOutMembersStay()
    {
        var target = new Shaped();
        EngineJson.Overwrite("""
            {
              "curve": { "keys": [ { "value": 1 }, 7, { "time": 1, "value": "NaN" }, { "time": 0.5, "value": 2 } ], "preWrapMode": "Sideways" },
              "gradient": { "alphaKeys": [ { "alpha": 0.5, "time": 0 } ] }
            }
            """, target);

        // Three of the four keys are refused, and the good one after them is still read. The
        // indexes logged are places in the text, so skipped keys count.
        Assert.Equal(new Keyframe(0.5f, 2f), Assert.Single(target.curve!.Keys));
        Assert.Equal(WrapMode.Clamp, target.curve.PreWrapMode);
        Assert.True(Log.Contains(LogLevel.Error, "'Shaped.curve.keys[0]': the key has no \"time\""));
        Assert.True(Log.Contains(LogLevel.Error, "'Shaped.curve.keys[1]'"));
        Assert.True(Log.Contains(LogLevel.Error, "'Shaped.curve.keys[2].value': the number must be finite"));
        Assert.True(Log.Contains(LogLevel.Error, "'Shaped.curve.preWrapMode'"));

        // The colour keys were not named, so the authored default's stay.
        Assert.Equal(Color.Lerp(Color.Black, Color.White, 0.5f) with { A = 0.5f }, target.gradient!.Evaluate(0.5f));

        // Cleared so that the last check cannot be met by an older entry. A "keys" value that is
        // no list leaves the present key alone, while the wrap mode beside it, given as a number,
        // is still applied.
        Log.Clear();
        EngineJson.Overwrite("""{ "curve": { "keys": 3, "postWrapMode": 3 } }""", target);
        Assert.Single(target.curve.Keys);
        Assert.Equal(WrapMode.PingPong, target.curve.PostWrapMode);
        Assert.True(Log.Contains(LogLevel.Error, "'Shaped.curve.keys': expected a list"));
    }

    /// <summary>
    /// The starting values matter: they are what stays when the text leaves a member out, as the
    /// black-to-white colour keys do in the test of bad keys.
    /// </summary>
    private sealed class Shaped
    {
        public AnimationCurve? curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public Gradient? gradient = new([new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f)], []);
        public float limit;
    }
}
