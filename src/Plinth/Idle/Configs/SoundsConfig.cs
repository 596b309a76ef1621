/*
 * Gathers the audio clip links for music, windows, boosters, work and purchases in one data asset,
 * without any playing logic.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>The game's sounds; the concrete game derives its own from it.</summary>
public class SoundsConfig : DataAsset
{
    public AudioClipLink backgroundMusic = new();

    /// <summary>
    /// Zero unless the asset or a derived class sets it, as no default is given here.
    /// </summary>
    public float musicVolume;

    public AudioClipLink popUpSfx = new();

    public AudioClipLink openWindowSfx = new();

    public AudioClipLink boosterActivatedSfx = new();

    public AudioClipLink boosterAddedToInventorySfx = new();

    public AudioClipLink producedWorkforceSfx = new();

    public AudioClipLink activateManagerAbilitySfx = new();

    public AudioClipLink buyRandomBoosterSfx = new();

    public AudioClipLink startedWorkSfx = new();

    public AudioClipLink gotSoftCurrency = new();

    public AudioClipLink factoryPurchased = new();

    public AudioClipLink onTransporterActivated = new();
}
