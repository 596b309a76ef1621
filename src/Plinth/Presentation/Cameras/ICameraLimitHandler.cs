namespace Plinth.Core;

/// <summary>Where a scrolling camera's world ends at the bottom: the lowest world y it may show, before its padding.</summary>
public interface ICameraLimitHandler
{
    float GetBottomPoint();
}
