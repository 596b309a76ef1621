using System.Numerics;
using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A bar drawn by moving a transform from a start point to a finish point.</summary>
public class MovingProgressBar : Behaviour, IProgressBar
{
    public Transform? bar;

    public Transform? start;

    public Transform? finish;

    public virtual void SetUp(float progressNormalized)
    {
        if (bar == null || start == null || finish == null)
        {
            return;
        }

        bar.Position = Vector3.Lerp(start.Position, finish.Position, Math.Clamp(ProgressFraction.Sane(progressNormalized), 0f, 1f));
    }

    public virtual void SetUp(int current, int total) => SetUp(ProgressFraction.Of(current, total));
}
