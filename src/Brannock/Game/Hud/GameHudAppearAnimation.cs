using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Core;

/// <summary>
/// The heads-up display's show and hide: the bottom bar rises from one bar height below, the settings button slides
/// in from two button widths to the right of its place, and the groups fade in linearly.
/// </summary>
public class GameHudAppearAnimation : Behaviour, IAppearAnimationHandler
{
    public float bottomBarShowSpeed = 1f;

    public RectTransform? bottomBar;

    public RectTransform? settingsButton;

    public float fadeSpeed = 1f;

    public CanvasGroup[] elementsToFade = [];

    public CurveLink showCurve = new();

    public CurveLink hideCurve = new();

    public float settingsButtonPosX;

    private bool _restingPlaceRead;

    public void ProcessShowing(float timeNormalized)
    {
        ReadRestingPlace();
        var c = showCurve.Evaluate(bottomBarShowSpeed * timeNormalized);
        var w = settingsButton?.Rect.Width ?? 0f;
        SetSettingsX(Lerp(settingsButtonPosX + (2f * w), settingsButtonPosX, c));
        SetBottomBarY(Lerp(-BarHeight, 0f, c));
        SetAlpha(fadeSpeed * timeNormalized);
    }

    public void ProcessHiding(float timeNormalized)
    {
        ReadRestingPlace();
        var c = hideCurve.Evaluate(bottomBarShowSpeed * timeNormalized);
        var w = settingsButton?.Rect.Width ?? 0f;
        SetSettingsX(Lerp(settingsButtonPosX, settingsButtonPosX + (2f * w), c));
        SetBottomBarY(Lerp(0f, -BarHeight, c));
        SetAlpha(1f - (fadeSpeed * timeNormalized));
    }

    private float BarHeight => bottomBar?.Rect.Height ?? 0f;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>The settings button's resting x, taken once, before the first animation moves it.</summary>
    private void ReadRestingPlace()
    {
        if (_restingPlaceRead)
        {
            return;
        }

        _restingPlaceRead = true;
        if (settingsButton != null)
        {
            settingsButtonPosX = settingsButton.AnchoredPosition.X;
        }
    }

    private void SetSettingsX(float x)
    {
        if (settingsButton != null)
        {
            settingsButton.AnchoredPosition = new Vector2(x, settingsButton.AnchoredPosition.Y);
        }
    }

    private void SetBottomBarY(float y)
    {
        if (bottomBar != null)
        {
            bottomBar.AnchoredPosition = new Vector2(bottomBar.AnchoredPosition.X, y);
        }
    }

    private void SetAlpha(float alpha)
    {
        foreach (var group in elementsToFade)
        {
            if (group != null)
            {
                group.Alpha = Math.Clamp(alpha, 0f, 1f);
            }
        }
    }
}
