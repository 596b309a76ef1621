/*
 * Gives null-tolerant access to a login payload: readers return null or false when a part of it is
 * missing. The social link is held twice, in the payload's account info and as a cached
 * FacebookProfile, and the link and unlink methods change both so that they agree. The avatar is a
 * promise that the constructor's download resolves.
 */
using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Plinth.Playfab;

/// <summary>The profile of a login: the login payload (the only part saved, with the social link in its account info) and the avatar picture.</summary>
[SavedRecord]
public sealed class PlayfabProfile : ICloudProfile
{
    public GetPlayerCombinedInfoResultPayload? info;

    [NonSerialized]
    private Promise<Texture> _avatar = Promise<Texture>.Create();

    [NonSerialized]
    private FacebookProfile? _facebookProfile;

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

    public FacebookProfile? FacebookProfile
    {
        get
        {
            // Rebuilds the profile from the payload, for example after loading a save, with only
            // the name filled in. LinkedToFacebook being true proves the chain is not null, hence
            // the "!" marks.
            if (_facebookProfile == null && LinkedToFacebook())
            {
                _facebookProfile = new FacebookProfile { Name = Promise<string>.Resolved(info!.AccountInfo!.FacebookInfo!.FullName ?? string.Empty) };
            }

            return _facebookProfile;
        }
    }

    public string? Id => info?.AccountInfo?.PlayFabId;

    public void UnlinkFacebookProfile()
    {
        if (info?.AccountInfo != null)
        {
            info.AccountInfo.FacebookInfo = null;
        }

        _facebookProfile = null;
    }

    public bool LinkedToFacebook() => !string.IsNullOrEmpty(info?.AccountInfo?.FacebookInfo?.FacebookId);

    public void LinkFacebookProfile(FacebookProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _facebookProfile = profile;
        if (info == null)
        {
            return;
        }

        info.AccountInfo ??= new UserAccountInfo();
        var record = new UserFacebookInfo { FacebookId = profile.Id ?? string.Empty };
        info.AccountInfo.FacebookInfo = record;
        // The name may arrive later, so it is written into the captured record; after an unlink it
        // reaches only the detached record.
        profile.Name?.Done(name => record.FullName = name);
    }

    /// <summary>
    /// The field is not saved, so a null one is replaced here; a promise created this way has no
    /// download behind it.
    /// </summary>
    public IPromise<Texture> Avatar => _avatar ??= Promise<Texture>.Create();

    public void SetName(string displayName)
    {
        if (info?.PlayerProfile != null)
        {
            info.PlayerProfile.DisplayName = displayName;
        }
    }
}
