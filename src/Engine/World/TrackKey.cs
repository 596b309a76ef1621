namespace Engine;

/// <summary>A value at a time (seconds from the start of the clip) on an animation track.</summary>
public readonly record struct TrackKey(float Time, float Value);
