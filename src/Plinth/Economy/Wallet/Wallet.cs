namespace Plinth.Core.SharedData;

/// <summary>The hard-currency balance kept on the backend, saved as a record without a link.</summary>
[SavedRecord]
public struct Wallet
{
    public int rubyCredits;
}
