namespace Plinth.Gravelmoor;

/// <summary>What the game module's start-up did with the account's cloud copy, for the screens that tell the player.</summary>
public interface ICloudStartUpCheck
{
    /// <summary>The cloud steps, when an account module exists.</summary>
    Plinth.Core.CloudSaveSync? Cloud { get; }

    /// <summary>
    /// Whether the start-up's look at the cloud copy is still to come: the login had not connected, or the copy could
    /// not be read. A game started without a local one adopts the copy once it can be read.
    /// </summary>
    bool CloudCheckWaiting { get; }
}
