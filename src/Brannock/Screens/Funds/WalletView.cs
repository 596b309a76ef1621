using System.Globalization;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// The wallet credits kept on the backend, as a whole number that follows every change. Without a wallet module (a
/// build whose manifest does not link one) it keeps its template text.
/// </summary>
public class WalletView : Behaviour
{
    public RichText? amountText;

    private readonly ValueHanlder<int> _onCredits;
    private IWalletManager? _wallet;

    public WalletView() => _onCredits = Show;

    protected override void OnStart() => App.InitPromise.Done(Bind);

    protected override void OnDestroy()
    {
        if (_wallet != null)
        {
            _wallet.Credits.OnValueChanged -= _onCredits;
        }
    }

    /// <summary>Looks for the wallet module once the application has started.</summary>
    public void Bind()
    {
        if (!IsAlive || AppAccess.Current()?.GetModule<IWalletManager>() is not { } wallet)
        {
            return;
        }

        if (_wallet != null)
        {
            _wallet.Credits.OnValueChanged -= _onCredits;
        }

        _wallet = wallet;
        wallet.Credits.OnValueChanged += _onCredits;
        Show(wallet.Credits.Value);
    }

    private void Show(int credits)
    {
        if (amountText != null)
        {
            amountText.Text = credits.ToString(CultureInfo.InvariantCulture);
        }
    }
}
