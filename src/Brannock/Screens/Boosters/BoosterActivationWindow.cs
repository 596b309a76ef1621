using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// How many units of a held booster to use, from one to all of the stock; the description shows what they give: the
/// income multiplier of a booster on <see cref="incomeTarget"/>, the booster's own effect for any other (a ship that
/// flies faster multiplies no income), each with the time the chosen units run.
/// </summary>
public class BoosterActivationWindow : WindowWithArgs<(BoosterConfigLink Link, IBoosterManager Manager)>
{
    public const string InstantDescriptionKey = "#instant_cash_booster_desc";
    public const string IncomeDescriptionKey = "booster_income_desc";
    public const string EffectDescriptionKey = "#booster_effect_desc";

    public const string IncomeForeverKey = "#booster_income_forever";

    /// <summary>The quantity whose boosters are described as an income multiplier.</summary>
    public BoosterTargetLink incomeTarget = new();

    public BoosterIcon? boosterIcon;

    public RichText? descriptionText;

    public RichText? selectedAmountText;

    public Button? confirmButton;

    public Button? increaseAmountButton;

    public Button? decreaseAmountButton;

    public ImageFillProgressBar? selectionBar;

    private int _selectedAmount = 1;
    private int _maxAmount = 1;
    private BoosterConfig? _config;

    public int SelectedAmount => _selectedAmount;

    public int MaxAmount => _maxAmount;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        confirmButton?.OnClick.AddListener(OnConfrimClick);
        increaseAmountButton?.OnClick.AddListener(Increase);
        decreaseAmountButton?.OnClick.AddListener(Decrease);
    }

    public override void OnStartShowing((BoosterConfigLink Link, IBoosterManager Manager) arguments)
    {
        base.OnStartShowing(arguments);
        boosterIcon?.SetUp((arguments.Link, 1));
        _config = arguments.Link.Value;
        _selectedAmount = 1;
        _maxAmount = arguments.Manager.GetBoosterAmountInInventory(arguments.Link);
        UpdateContent();
    }

    public void Increase()
    {
        if (_selectedAmount < _maxAmount)
        {
            _selectedAmount++;
            UpdateContent();
        }
    }

    public void Decrease()
    {
        if (_selectedAmount > 1)
        {
            _selectedAmount--;
            UpdateContent();
        }
    }

    public void OnConfrimClick()
    {
        var (link, manager) = Arguments;
        if (manager == null || _maxAmount < 1)
        {
            return;
        }

        manager.ActivateBooster(link, _selectedAmount, null);
        UpdateContent();
        Hide();
        WindowsManager?.Show<BoosterAnnounceWindow, BoosterConfigLink>(link);
    }

    public void UpdateContent()
    {
        if (selectedAmountText != null)
        {
            selectedAmountText.Text = _selectedAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (_config != null && descriptionText != null)
        {
            var localization = AppLocalization.Current;
            var duration = (_config.durationSeconds * _selectedAmount).ToDurationString(localization);
            var income = _config.target == incomeTarget || string.IsNullOrEmpty(_config.descriptionKey);

            // A booster without a running time (a permanent one) lasts: it is not "for 0s".
            var lasts = _config.type != BoosterType.Instant && _config.durationSeconds <= 0;
            descriptionText.Text = _config.type == BoosterType.Instant
                ? localization.GetText(InstantDescriptionKey, duration)
                : lasts
                    ? income ? localization.GetText(IncomeForeverKey, _config.multiplier) : localization.GetText(_config.descriptionKey!)
                    : income
                        ? localization.GetText(IncomeDescriptionKey, _config.multiplier, duration)
                        : localization.GetText(EffectDescriptionKey, localization.GetText(_config.descriptionKey!), duration);
        }

        selectionBar?.SetUp(_selectedAmount, _maxAmount);
    }
}
