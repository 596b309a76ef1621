using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Plinth.Playfab;

/// <summary>The profile of a login: the login payload (the only part saved) and the avatar picture.</summary>
[SavedRecord]
public sealed class PlayfabProfile : ICloudProfile
{
    public GetPlayerCombinedInfoResultPayload? info;

    [NonSerialized]
    private Promise<Texture> _avatar = Promise<Texture>.Create();

    public PlayfabProfile()
    {
    }

    public PlayfabProfile(GetPlayerCombinedInfoResultPayload? info, INetworkManager? network)
    {
        this.info = info;
        var address = info?.PlayerProfile?.AvatarUrl;
        if (network != null && !string.IsNullOrEmpty(address))
        {
            // A failed download leaves the picture pending: screens keep their placeholder.
            network.DownloadImage(address).Done(texture => _avatar.Resolve(texture));
        }
    }

    public string? DisplayName => info?.PlayerProfile?.DisplayName;

    public string? Id => info?.AccountInfo?.PlayFabId;

    public IPromise<Texture> Avatar => _avatar ??= Promise<Texture>.Create();

    public void SetName(string displayName)
    {
        if (info?.PlayerProfile != null)
        {
            info.PlayerProfile.DisplayName = displayName;
        }
    }
}
