using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A fixed amount with its currency's icon, possibly filled in once a promise brings it.</summary>
public class FundsAmountIcon : Behaviour
{
    public RichText? amountText;

    public Image? icon;

    private IPromise<(BigNumber, FundsSourceLink)>? _waiting;

    public void SetUp((BigNumber amount, FundsSourceLink source) value)
    {
        _waiting = null;
        Show(value);
    }

    /// <summary>Hides the icon and the amount until the promise resolves; a rejected promise leaves them hidden.</summary>
    public void SetUp(IPromise<(BigNumber, FundsSourceLink)> promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        _waiting = promise;
        SetVisible(false);
        promise.Done(value =>
        {
            if (ReferenceEquals(_waiting, promise) && IsAlive)
            {
                _waiting = null;
                SetVisible(true);
                Show(value);
            }
        });
    }

    private void Show((BigNumber amount, FundsSourceLink source) value)
    {
        if (value.source?.Value is { } source)
        {
            icon.SetSpriteAsync(source.Icon);
        }

        if (amountText != null)
        {
            amountText.Text = value.amount.ToString();
        }
    }

    private void SetVisible(bool visible)
    {
        icon?.Owner.SetActive(visible);
        amountText?.Owner.SetActive(visible);
    }
}
