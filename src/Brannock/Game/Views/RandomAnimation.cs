using System.Collections;
using System.Numerics;
using Engine;
using Plinth.Core;
using Brannock.Screens;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>
/// The roll of a random shop reward: the picture cycles through candidates, slows down along <see cref="rollCurve"/>
/// and ends on the won item, its scale following <see cref="scaleCurve"/>. Runs on game time.
/// </summary>
public class RandomAnimation : Behaviour, IRandomShopItemAnimation
{
    public float duration = 2f;

    public List<Sprite> animationSprites = [];

    /// <summary>The pause between two pictures, times 5, over the normalized roll time.</summary>
    public AnimationCurve rollCurve = AnimationCurve.Linear(0f, 0.25f, 1f, 1f);

    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public ImageWrapper? image;

    public void StartAnimation(SpriteLink lastImage, out float duration)
    {
        duration = this.duration;
        var routine = Roll(lastImage);
        if (App.Core?.Coroutine is { } coroutines)
        {
            coroutines.Begin(routine);
        }
        else
        {
            StartRoutine(routine);
        }
    }

    /// <summary>A candidate other than the one shown; none when the list has no other (the roll then keeps its picture).</summary>
    public Sprite? Draw(Sprite? shown)
    {
        var others = 0;
        foreach (var sprite in animationSprites)
        {
            if (sprite != null && !ReferenceEquals(sprite, shown))
            {
                others++;
            }
        }

        if (others == 0)
        {
            return null;
        }

        var pick = Random.Shared.Next(others);
        foreach (var sprite in animationSprites)
        {
            if (sprite != null && !ReferenceEquals(sprite, shown) && pick-- == 0)
            {
                return sprite;
            }
        }

        return null;
    }

    private IEnumerator Roll(SpriteLink lastImage)
    {
        var t = 0f;
        var sinceChange = 0f;
        var pause = 0.05f;
        while (t < duration)
        {
            var delta = Time.DeltaTime;
            t += delta;
            sinceChange += delta;
            if (image is not { IsAlive: true } picture)
            {
                yield break;
            }

            if (t > duration - pause)
            {
                picture.SetSprite(lastImage);
            }
            else if (sinceChange > pause)
            {
                // Drawn among the other candidates at once: a redraw until a different one comes up never ends
                // when fewer than two distinct pictures are given.
                if (Draw(picture.Sprite) is { } next)
                {
                    picture.Sprite = next;
                }

                sinceChange = 0f;
                pause = rollCurve.Evaluate(t / duration) / 5f;
            }

            var s = scaleCurve.Evaluate(t / duration);
            picture.Transform.LocalScale = new Vector3(s, s, 0f);
            yield return null;
        }
    }
}
