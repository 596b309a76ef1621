/*
 * Connects a station's upgrade controller to its button in the world. Init may be called again for
 * another station: it drops the old subscriptions, takes over the new controller and shows its
 * current state. After that, events keep the mark and the level text up to date until the next
 * Init or OnDestroy.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// The world-space upgrade button of a station: its displayed level, a mark while one level is affordable, and a
/// tap that opens the upgrade window for the station.
/// </summary>
public class UpgradeButton : Behaviour
{
    public const string LevelKey = "#lvl";

    public SceneObject? upgradeAvailableState;

    public RichText? levelText;

    /// <summary>
    /// The delegates are created once in the constructor, so rebinding subscribes and unsubscribes
    /// the same instances without allocating new ones.
    /// </summary>
    private readonly Action _onClick;
    private readonly Action _updateLevelUpText;
    private readonly ValueHanlder<bool> _onUpgradeAvailable;
    private Physics2DButton? _button;
    private IUpgradable? _upgradable;
    private IWindowsManager? _windowsManager;
    private ILocalizationManager? _localization;

    public UpgradeButton()
    {
        _onClick = OnClick;
        _updateLevelUpText = UpdateLevelUpText;
        _onUpgradeAvailable = SetAvailable;
    }

    public IUpgradable? Upgradable => _upgradable;

    public void Init(IUpgradable upgradable)
    {
        ArgumentNullException.ThrowIfNull(upgradable);
        // Runs on the first Init only; repeating it would add a second click listener and a second
        // language subscription.
        if (_button == null)
        {
            _button = GetComponent<Physics2DButton>() ?? Owner.AddComponent<Physics2DButton>();
            _button.AddListener(_onClick);
            _localization = AppAccess.Current()?.GetModule<ILocalizationManager>();
            if (_localization != null)
            {
                _localization.OnLanguageChanged += _updateLevelUpText;
            }
        }

        // A view rebound to another station must stop answering the one before.
        Unbind();
        _upgradable = upgradable;
        _windowsManager = AppAccess.Current()?.GetModule<IWindowsManager>();
        var controller = upgradable.UpgradeController;
        // The event reports changes only, so the starting state has to be read here.
        SetAvailable(controller.CanAffordLevelUp(1));
        controller.UpgradeAvailable.OnValueChanged += _onUpgradeAvailable;
        controller.OnLeveledUp += _updateLevelUpText;
        UpdateLevelUpText();
    }

    public void OnClick()
    {
        if (_upgradable == null)
        {
            return;
        }

        // Tries again if the windows manager was not available during Init.
        _windowsManager ??= AppAccess.Current()?.GetModule<IWindowsManager>();
        _windowsManager?.Show<UpgradeWindow, UpgradeWindow.Args>(new UpgradeWindow.Args { upgradable = _upgradable });
    }

    protected override void OnDestroy()
    {
        Unbind();
        // The language subscription belongs to the button, not to a station, so it ends here and
        // not in Unbind.
        if (_localization != null)
        {
            _localization.OnLanguageChanged -= _updateLevelUpText;
        }
    }

    private void Unbind()
    {
        if (_upgradable == null)
        {
            return;
        }

        var controller = _upgradable.UpgradeController;
        controller.UpgradeAvailable.OnValueChanged -= _onUpgradeAvailable;
        controller.OnLeveledUp -= _updateLevelUpText;
        // Clearing the reference makes a second Unbind do nothing and turns a tap on an unbound
        // button into a no-op.
        _upgradable = null;
    }

    private void SetAvailable(bool available) => upgradeAvailableState?.SetActive(available);

    private void UpdateLevelUpText()
    {
        if (levelText != null && _upgradable != null)
        {
            // The stored level counts from zero: level 0 is shown as 1.
            levelText.Text = (_localization ?? AppLocalization.Current).GetText(LevelKey, _upgradable.UpgradeState.Level + 1);
        }
    }
}
