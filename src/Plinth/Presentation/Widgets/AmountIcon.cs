/*
 * Shows a sprite beside an amount that follows a source. SetUp stores the source, subscribes and
 * writes the first text; disabling unsubscribes but keeps the source, so enabling can subscribe
 * again.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>An icon with a live amount: the text follows the source while the icon is enabled.</summary>
public class AmountIcon : Behaviour
{
    public GenericText amountText = new();

    public Image? icon;

    private IStatefulEvent<BigNumber>? _source;

    public void SetUp(IStatefulEvent<BigNumber> source, SpriteLink icon)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Drops the earlier source first, otherwise its changes would still overwrite the text.
        Unsubscribe();
        _source = source;
        source.OnValueChanged += OnAmountChanged;
        this.icon.SetSpriteAsync(icon);
        OnAmountChanged(source.Value);
    }

    protected override void OnEnable()
    {
        if (_source != null)
        {
            // Removing first keeps a single subscription when SetUp ran before the object was
            // enabled.
            _source.OnValueChanged -= OnAmountChanged;
            _source.OnValueChanged += OnAmountChanged;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_source != null)
        {
            _source.OnValueChanged -= OnAmountChanged;
        }
    }

    private void OnAmountChanged(BigNumber amount)
    {
        if (amountText.Value is { } text)
        {
            text.Text = amount.ToString();
        }
    }
}
