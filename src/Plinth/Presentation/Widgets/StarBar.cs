using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A count drawn as a row of stars, the first <c>current</c> of <c>total</c> lit; also a list element of that pair.</summary>
public class StarBar : ElementFor<(int, int)>, IProgressBar
{
    public int maxAmount = 3;

    public ElementSet? starsSet;

    public void SetUp(float progressNormalized) =>
        SetUp(((int)MathF.Floor(maxAmount * ProgressFraction.Sane(progressNormalized)), maxAmount));

    public void SetUp(int current, int total) => SetUp((current, total));

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp((int, int) value)
    {
        var (current, total) = value;
        starsSet?.SetUp<StarElement, bool>(Enumerable.Range(0, Math.Max(0, total)).Select(i => i < current));
    }
}
