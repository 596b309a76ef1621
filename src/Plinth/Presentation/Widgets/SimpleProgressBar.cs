using System.Numerics;
using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A bar drawn by scaling a transform sideways; values above 1 draw beyond the full bar.</summary>
public class SimpleProgressBar : Behaviour, IProgressBar
{
    public Transform? bar;

    public GenericText? progressText;

    public void SetUp(float progressNormalized)
    {
        if (bar != null)
        {
            bar.LocalScale = new Vector3(ProgressFraction.Sane(progressNormalized), 1f, 1f);
        }
    }

    public void SetUp(int current, int total)
    {
        SetUp(ProgressFraction.Of(current, total));
        if (progressText is { HasValue: true } && progressText.Value is { } text)
        {
            text.Text = ProgressFraction.Text(current, total);
        }
    }
}
