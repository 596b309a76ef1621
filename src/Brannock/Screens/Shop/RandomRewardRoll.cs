using System.Collections;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// The game's roll of a random reward: the picture flips through the item's possible rewards, slower and slower, and
/// stops on the reward that was drawn.
/// </summary>
public class RandomRewardRoll : Behaviour, IRandomShopItemAnimation
{
    /// <summary>Game seconds the roll takes.</summary>
    public float duration = 1.6f;

    public Image? picture;

    /// <summary>The pictures the roll flips through; the window fills them from the item's possible rewards.</summary>
    public List<SpriteLink> faces = [];

    private RoutineHandle? _roll;

    public void StartAnimation(SpriteLink lastImage, out float duration)
    {
        ArgumentNullException.ThrowIfNull(lastImage);
        duration = this.duration;
        _roll?.Stop();
        _roll = Owner.ActiveInHierarchy ? StartRoutine(Roll(lastImage)) : null;
        if (_roll == null)
        {
            picture.SetSpriteAsync(lastImage);
        }
    }

    private IEnumerator Roll(SpriteLink last)
    {
        var elapsed = 0f;
        var next = 0f;
        var face = 0;
        while (elapsed < duration)
        {
            if (elapsed >= next && faces.Count > 0)
            {
                picture.SetSpriteAsync(faces[face++ % faces.Count]);

                // The flips slow down from ten a second to three as the roll ends.
                next = elapsed + (0.1f + (0.23f * elapsed / duration));
            }

            yield return null;
            elapsed += Time.DeltaTime;
        }

        picture.SetSpriteAsync(last);
        _roll = null;
    }
}
