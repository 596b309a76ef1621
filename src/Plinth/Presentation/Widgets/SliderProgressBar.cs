/*
 * Drives a slider from a fraction, or from a count turned into one first: 3 of 4 sets 0.75, and
 * NaN sets 0.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A bar drawn by a slider's normalized value.</summary>
public class SliderProgressBar : Behaviour, IProgressBar
{
    public Slider? slider;

    public void SetUp(float progressNormalized)
    {
        if (slider != null)
        {
            slider.NormalizedValue = ProgressFraction.Sane(progressNormalized);
        }
    }

    public void SetUp(int current, int total) => SetUp(ProgressFraction.Of(current, total));
}
