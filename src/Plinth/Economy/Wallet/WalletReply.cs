namespace Plinth.Core.SharedData;

/// <summary>
/// The reply of the server function as read: unlike the saved <see cref="Wallet"/> it tells a missing balance from a
/// zero one, so a reply without the balance cannot wipe the cached one.
/// </summary>
public sealed class WalletReply
{
    public int? rubyCredits;
}
