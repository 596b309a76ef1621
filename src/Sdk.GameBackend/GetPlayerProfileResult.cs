/*
 * Carries GetPlayerProfile's answer; the profile is nullable, so check it before use.
 */
namespace Sdk.GameBackend;

public sealed class GetPlayerProfileResult
{
    public PlayerProfileModel? PlayerProfile;
}
