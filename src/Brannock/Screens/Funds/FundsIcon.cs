using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// A live currency display: the icon and amount of one funds source, rewritten in the frame the amount changes. It
/// binds to its <see cref="fundsLink"/> the first time it is shown after start-up, or to whatever its owner sets up.
/// </summary>
public class FundsIcon : Behaviour
{
    public const string Pending = "...";

    public FundsSourceLink fundsLink = new();

    public RichText? amountText;

    public Image? icon;

    private readonly ValueHanlder<BigNumber> _onAmountChanged;
    private IFundsSource? _funds;

    // Counts bindings, so that a link that loads after a newer binding does not take its place.
    private int _binding;

    public FundsIcon() => _onAmountChanged = OnAmountChanged;

    public IFundsSource? Funds => _funds;

    public void SetUp(IFundsSource funds)
    {
        ArgumentNullException.ThrowIfNull(funds);
        _binding++;
        Bind(funds);
    }

    public void SetUp(FundsSourceLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        var binding = ++_binding;
        SetText(Pending);
        link.Load(
            funds =>
            {
                if (binding == _binding && IsAlive && funds != null)
                {
                    Bind(funds);
                }
            },
            e => EngineLog.LogError("Cannot show the funds " + link + ": " + e.Message));
    }

    protected override void OnEnable()
    {
        if (_funds == null && fundsLink is { HasValue: true })
        {
            var link = fundsLink;
            App.WaitForState(AppState.ModulesInitialized, () =>
            {
                if (_funds == null && IsAlive)
                {
                    SetUp(link);
                }
            });
        }
    }

    protected override void OnDestroy() => Unbind();

    private void Bind(IFundsSource funds)
    {
        if (!ReferenceEquals(funds, _funds))
        {
            Unbind();
            _funds = funds;
            funds.Amount.OnValueChanged += _onAmountChanged;
        }

        icon.SetSpriteAsync(funds.Icon);
        OnAmountChanged(funds.Amount.Value);
    }

    private void Unbind()
    {
        if (_funds != null)
        {
            _funds.Amount.OnValueChanged -= _onAmountChanged;
            _funds = null;
        }
    }

    // Written in place: the funds change with every delivery.
    private void OnAmountChanged(BigNumber amount)
    {
        Span<char> text = stackalloc char[BigNumberExtentions.FormattedLength];
        if (amountText != null && amount.Value.TryWritePrettyString(text, out var written))
        {
            amountText.SetText(text[..written]);
        }
        else
        {
            SetText(amount.ToString());
        }
    }

    private void SetText(string text)
    {
        if (amountText != null)
        {
            amountText.Text = text;
        }
    }
}
