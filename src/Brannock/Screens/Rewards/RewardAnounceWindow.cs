using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// Announces rewards already granted, one at a time: each grows in along <see cref="showCurve"/>; a tap during the
/// growth finishes it, a tap after it moves on, and one more tap after the last reward closes the window.
/// </summary>
[AddrSingleton]
public class RewardAnounceWindow : WindowWithArgs<IEnumerable<RewardLink>>, IPointerDownHandler
{
    public RewardIcon? icon;

    public CurveLink showCurve = new();

    public float anounceTime = 1f;

    public RectTransform? animatedContainer;

    public bool tapped;

    private RoutineHandle? _routine;

    public void OnPointerDown(PointerEventData eventData) => tapped = true;

    public override void OnStartShowing(IEnumerable<RewardLink> arguments)
    {
        base.OnStartShowing(arguments);
        tapped = false;
        StopRoutine(_routine);
        _routine = StartRoutine(Announce(arguments ?? []));
    }

    public override void OnHidden()
    {
        base.OnHidden();
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator Announce(IEnumerable<RewardLink> rewards)
    {
        // The list is read once, up front: a caller's lazy sequence must not change under the announcement.
        foreach (var reward in rewards.ToList())
        {
            icon?.SetUp(reward);
            var t = 0f;
            while (t < 1f)
            {
                if (tapped)
                {
                    tapped = false;
                    SetScale(1f);
                    break;
                }

                SetScale(showCurve.Evaluate(t));
                t += Time.UnscaledDeltaTime / MathF.Max(anounceTime, 1e-4f);
                yield return null;
            }

            while (!tapped)
            {
                yield return null;
            }

            tapped = false;
        }

        while (!tapped)
        {
            yield return null;
        }

        tapped = false;
        _routine = null;
        Hide();
    }

    private void SetScale(float scale)
    {
        if (animatedContainer != null)
        {
            animatedContainer.LocalScale = new Vector3(scale, scale, scale);
        }
    }
}
