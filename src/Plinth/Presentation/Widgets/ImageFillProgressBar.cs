using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A bar drawn as the fill amount of a filled image, with an optional "current/total" text.</summary>
public class ImageFillProgressBar : Behaviour, IProgressBar
{
    public Image? barImage;

    public GenericText? amountText;

    public void SetUp(float progressNormalized)
    {
        if (barImage != null)
        {
            barImage.FillAmount = ProgressFraction.Sane(progressNormalized);
        }
    }

    public void SetUp(int current, int total)
    {
        SetUp(ProgressFraction.Of(current, total));
        if (amountText is { HasValue: true } && amountText.Value is { } text)
        {
            text.Text = ProgressFraction.Text(current, total);
        }
    }
}
