namespace Plinth.Core;

/// <summary>A bar filled from 0 to 1.</summary>
public interface IProgressBar
{
    void SetUp(float progressNormalized);

    void SetUp(int current, int total);
}
