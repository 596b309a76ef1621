/*
 * Names the three ways a login dialog ends: approved, cancelled or failed.
 */
namespace Sdk.Social;

public enum SocialLoginAnswerKind
{
    Approve,
    Cancel,
    Fail,
}
