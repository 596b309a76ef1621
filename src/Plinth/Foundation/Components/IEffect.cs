using System.Numerics;

namespace Plinth.Core;

/// <summary>A particle effect played at a place in the world.</summary>
public interface IEffect
{
    void Play(Vector3 position, Quaternion rotation);
}
