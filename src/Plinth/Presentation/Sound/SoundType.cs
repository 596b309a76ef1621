namespace Plinth.Core;

/// <summary>The sound channels; the numbers are saved with the mute choice.</summary>
public enum SoundType
{
    SFX = 0,
    Music = 1,
}
