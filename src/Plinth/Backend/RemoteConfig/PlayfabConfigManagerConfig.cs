using Engine;
using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>The configs that are synchronised together at start and at login (content refers to assets through links).</summary>
public class PlayfabConfigManagerConfig : ModuleConfig
{
    public LinkTo<DataAsset>[] configsToSync = [];
}
