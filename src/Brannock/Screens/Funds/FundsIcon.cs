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

    /// <summary>Seconds of real time a gain takes to count up to its new amount; 0 writes every change at once.</summary>
    public float countUpSeconds;

    private readonly ValueHanlder<BigNumber> _onAmountChanged;
    private IFundsSource? _funds;
    private BigNumber _shown;
    private BigNumber _from;
    private BigNumber _target;
    private float _counted = -1f;
    private bool _hasShown;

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
        _counted = -1f;
        Write(funds.Amount.Value);
    }

    private void Unbind()
    {
        if (_funds != null)
        {
            _funds.Amount.OnValueChanged -= _onAmountChanged;
            _funds = null;
        }
    }

    /// <summary>The amount written now, which trails the source's while a gain counts up.</summary>
    public BigNumber Shown => _shown;

    protected override void OnUpdate()
    {
        if (_counted < 0f)
        {
            return;
        }

        _counted += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_counted / countUpSeconds, 0f, 1f);
        if (t >= 1f)
        {
            _counted = -1f;
            Write(_target);
            return;
        }

        // Eased out, so the count slows as it arrives.
        var eased = 1f - ((1f - t) * (1f - t));
        Write(_from + ((_target - _from).Value * (int)(eased * 1000f) / 1000));
    }

    private void OnAmountChanged(BigNumber amount)
    {
        // A gain counts up from what is on show; a payment, or a first binding, shows at once.
        if (countUpSeconds > 0f && amount > _shown && _funds != null && IsActiveAndEnabled && _hasShown)
        {
            _from = _shown;
            _target = amount;
            _counted = 0f;
            OnUpdate();
            return;
        }

        _counted = -1f;
        Write(amount);
    }

    // Written in place: the funds change with every delivery.
    private void Write(BigNumber amount)
    {
        _shown = amount;
        _hasShown = true;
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
