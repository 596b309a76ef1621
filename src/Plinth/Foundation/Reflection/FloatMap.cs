namespace Plinth.Utils;

/// <summary>Maps a parameter in 0..1 onto the range from <see cref="from"/> to <see cref="to"/>, held at the ends.</summary>
[Serializable]
public struct FloatMap
{
    public float from;
    public float to;

    public FloatMap(float from, float to)
    {
        this.from = from;
        this.to = to;
    }

    public readonly float Evaluate(float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));
}
