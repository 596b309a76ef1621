using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A running booster: its icon and the time left of its stack, counting down with the clock, or its units when it never runs out.</summary>
public class ActiveBoosterIcon : ElementFor<(BoosterConfigLink Link, IBoosterManager Manager)>
{
    public RichText? timeLeftText;

    public Image? icon;

    private IBoosterManager? _boosterManager;
    private BoosterConfig? _config;
    private IClock? _clock;

    public long SecondsLeft => _boosterManager != null && Value.Link != null ? _boosterManager.GetTotalSecondsLeft(Value.Link) : 0;

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp((BoosterConfigLink Link, IBoosterManager Manager) value)
    {
        _boosterManager = value.Manager;
        _config = null;
        value.Link.Load().Then(
            config =>
            {
                if (!IsAlive || !Equals(Value.Link, value.Link))
                {
                    return;
                }

                _config = config;
                icon.SetSpriteAsync(config.icon);
                Refresh();
            },
            e => EngineLog.LogWarning("A running booster cannot be shown: " + e.Message));
    }

    protected override void OnEnable()
    {
        _clock = AppAccess.Current()?.Clock;
        if (_clock != null)
        {
            _clock.Now.OnValueChanged -= OnTick;
            _clock.Now.OnValueChanged += OnTick;
        }
    }

    protected override void OnDisable()
    {
        if (_clock != null)
        {
            _clock.Now.OnValueChanged -= OnTick;
        }
    }

    private void OnTick(long now) => Refresh();

    private void Refresh()
    {
        if (timeLeftText == null || _config == null)
        {
            return;
        }

        if (!_config.IsTimed)
        {
            // Units that never run out are used up one at a time (an autopilot per emptied planet): say how many wait.
            var units = _boosterManager?.GetActiveBoostersAmount(Value.Link) ?? 0;
            timeLeftText.Text = units > 1 ? BoosterIcon.Forever + " x" + units : BoosterIcon.Forever;
            return;
        }

        timeLeftText.SetTimerText(TimeSpan.FromSeconds(SecondsLeft));
    }
}
