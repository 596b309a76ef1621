using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>
/// The game's sounds: the framework's set, the planet switch, the music of each zone (the framework's background
/// music plays in a zone that has none of its own) and the clips of what else a player does and is given.
/// </summary>
public class BrannSoundConfig : SoundsConfig
{
    public AudioClipLink skipPlanetSfx = new();

    public AudioClipLink enterPortalSfx = new();

    public List<ZoneMusic> zoneMusic = [];

    /// <summary>One level bought for a station.</summary>
    public AudioClipLink upgradeSfx = new();

    /// <summary>Several levels bought at once.</summary>
    public AudioClipLink upgradeManySfx = new();

    public AudioClipLink supervisorHiredSfx = new();

    public AudioClipLink boosterExpiredSfx = new();

    public AudioClipLink prestigeSfx = new();

    public AudioClipLink zoneUnlockedSfx = new();

    /// <summary>Rewards announced to the player.</summary>
    public AudioClipLink rewardSfx = new();

    /// <summary>Offline revenue collected.</summary>
    public AudioClipLink collectSfx = new();

    /// <summary>A shop item bought.</summary>
    public AudioClipLink shopPurchaseSfx = new();

    /// <summary>Something the player cannot afford.</summary>
    public AudioClipLink refusedSfx = new();

    /// <summary>The music loop of a zone: its own, or the background music.</summary>
    public AudioClipLink MusicOf(string? zonePath) =>
        zoneMusic.Find(m => m?.zone != null && string.Equals(m.zone.GetPath(), zonePath, StringComparison.Ordinal))?.music is { HasValue: true } own
            ? own
            : backgroundMusic;
}
