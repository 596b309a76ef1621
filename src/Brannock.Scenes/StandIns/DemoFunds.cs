/*
 * Keeps the balance in one stateful event, so Add and Take change the same object that callers
 * watch through Amount, and Withdraw is Take wrapped in a resolved promise.
 */
using Plinth.Core;

namespace Brannock.Scenes;

/// <summary>A currency held in memory.</summary>
public sealed class DemoFunds : IFundsSource
{
    private readonly StatefulEvent<BigNumber> _amount;

    public DemoFunds(BigNumber amount, SpriteLink icon)
    {
        _amount = new StatefulEvent<BigNumber>(amount);
        Icon = icon;
    }

    public ILink? Link => null;

    public string DescriptionKey => "#gold_reward";

    public IStatefulEvent<BigNumber> Amount => _amount;

    public SpriteLink Icon { get; }

    public void SetLink(Link link)
    {
    }

    public void Add(BigNumber amount) => _amount.SetValue(_amount.Value + amount);

    public bool Take(BigNumber amount)
    {
        // A balance equal to the amount is enough: taking 50 from 50 leaves 0, while taking 51
        // changes nothing.
        if (_amount.Value < amount)
        {
            return false;
        }

        _amount.SetValue(_amount.Value - amount);
        return true;
    }

    public IPromise<bool> Withdraw(BigNumber amount) => Promise<bool>.Resolved(Take(amount));
}
