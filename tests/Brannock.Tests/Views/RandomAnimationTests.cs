/*
 * Checks the random reward roll frame by frame on a bare host, without booting the game. Roll
 * builds an image and its animation with a chosen number of generated pictures; a test then starts
 * the roll, steps the host through the duration it hands back and looks at the image's scale or
 * sprites.
 */
using System.Numerics;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Tests.Views;

/// <summary>The shop's roll of a random reward, on a bare host (the roll runs on itself without a timed-routine module).</summary>
[Collection("Host")]
public sealed class RandomAnimationTests : IDisposable
{
    private readonly TestHost _test = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own host, released here.
    /// </summary>
    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_roll_with_fewer_than_two_pictures_still_ends_on_time(int pictures)
    {
        var roll = Roll(pictures, out var image);
        if (pictures == 1)
        {
            // With a single picture the image already shows it, so the roll has no different one
            // to change to.
            image.Sprite = roll.animationSprites[0];
        }

        roll.StartAnimation(new SpriteLink(), out var duration);
        // The extra half second carries the clock past the end, so the scale is read after the
        // last change.
        Run(duration + 0.5f);

        // The scale curve grows to 2 at the end: the roll's clock reached its end instead of redrawing for ever.
        Assert.Equal(2f, image.Transform.LocalScale.X, 1);
    }

    [Fact]
    public void No_two_successive_pictures_of_a_roll_are_the_same()
    {
        var roll = Roll(3, out var image);
        roll.StartAnimation(new SpriteLink(), out var duration);
        var shown = new List<Sprite>();
        for (var t = 0f; t < duration; t += 1f / 60f)
        {
            _test.Host.Step(1f / 60f);
            // Sprites are compared by reference with the last one kept, so a picture held over
            // several frames is recorded once.
            if (image.Sprite is { } sprite && (shown.Count == 0 || !ReferenceEquals(shown[^1], sprite)))
            {
                shown.Add(sprite);
            }
        }

        Assert.True(shown.Count > 5, $"the picture changed only {shown.Count} times");
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.NotSame(pair.First, pair.Second));
    }

    private RandomAnimation Roll(int pictures, out ImageWrapper image)
    {
        var o = SceneObject.CreateRect("Roll");
        image = o.AddComponent<ImageWrapper>();
        var roll = o.AddComponent<RandomAnimation>();
        roll.duration = 1f;
        roll.image = image;
        roll.scaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        roll.rollCurve = AnimationCurve.Constant(0f, 1f, 0.25f);
        for (var i = 0; i < pictures; i++)
        {
            // Sizes count up from 8, so three pictures get 8, 9 and 10 and differ from each other.
            roll.animationSprites.Add(ArtGenerators.Create("circle", "size=" + (8 + i)));
        }

        _ = Vector3.One;
        return roll;
    }

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _test.Host.Step(1f / 60f);
        }
    }
}
