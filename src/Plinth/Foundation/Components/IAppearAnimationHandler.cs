namespace Plinth.Core;

/// <summary>
/// An appear animation driven by progress: each call sets the look for its progress from 0 to 1 (1 is the end
/// state) on its own, whatever came before.
/// </summary>
public interface IAppearAnimationHandler
{
    void ProcessShowing(float timeNormalized);

    void ProcessHiding(float timeNormalized);
}
