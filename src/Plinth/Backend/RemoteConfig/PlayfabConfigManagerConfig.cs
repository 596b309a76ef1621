using Engine;
using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>The configs that are synchronised together at start and at login.</summary>
public class PlayfabConfigManagerConfig : ModuleConfig
{
    public DataAsset[] configsToSync = [];
}
