namespace Plinth.Gravelmoor;

/// <summary>Marks the concrete game's sound controller.</summary>
public interface ISoundController
{
}
