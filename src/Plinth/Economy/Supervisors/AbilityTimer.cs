using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>
/// An ability's icon and countdown: green while it runs, red while it cools down, empty when it is ready (the times
/// alone decide, so an ability never used shows nothing). A tap runs the action it was given.
/// </summary>
public class AbilityTimer : Behaviour
{
    /// <summary>Optional.</summary>
    public GenericImage icon = new();

    /// <summary>Optional.</summary>
    public GenericButton abilityButton = new();

    public GenericText timer = new();

    private AbilityState? _state;
    private Action? _onClick;
    private IClock? _clock;

    // Counts the requests, so that an ability that loads after a newer Init or a Clear is not shown.
    private int _request;

    public AbilityState? State => _state;

    public void Init(AbilityState state, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(state);
        var request = ++_request;
        SetText(null);
        _onClick = onClick;
        if (state.ability is not { } link)
        {
            return;
        }

        link.Load().Then(
            ability =>
            {
                if (request != _request || !IsAlive)
                {
                    return;
                }

                _state = state;
                if (icon.HasValue)
                {
                    icon.Value?.SetSprite(ability.icon);
                }

                UpdateText();
            },
            e => EngineLog.LogError("Cannot show the timer of ability " + link + ": " + e.Message));
    }

    public void Clear()
    {
        _request++;
        SetText(null);
        _state = null;
    }

    protected override void OnCreate()
    {
        if (abilityButton.HasValue)
        {
            abilityButton.Value?.AddListener(() => _onClick?.Invoke());
        }
    }

    protected override void OnEnable()
    {
        UpdateText();
        _clock = AppAccess.Current()?.Clock;
        if (_clock != null)
        {
            _clock.Now.OnValueChanged += OnTick;
        }
    }

    protected override void OnDisable()
    {
        if (_clock != null)
        {
            _clock.Now.OnValueChanged -= OnTick;
            _clock = null;
        }
    }

    private void OnTick(long now) => UpdateText();

    private void UpdateText()
    {
        if (_state is not { } state || AppAccess.Current()?.Clock is not { } clock || !timer.HasValue || timer.Value is not { } text)
        {
            return;
        }

        // Written in place: the timer counts down every second.
        var now = clock.Now.Value;
        Span<char> buffer = stackalloc char[ExtentionMethods.TimerLength];
        if (now <= state.endTime)
        {
            text.Color = Color.Green;
            TimeSpan.FromSeconds(state.endTime - now).TryWriteTimerString(buffer, out var written);
            text.SetText(buffer[..written]);
        }
        else if (now <= state.refreshTime)
        {
            text.Color = Color.Red;
            TimeSpan.FromSeconds(state.refreshTime - now).TryWriteTimerString(buffer, out var written);
            text.SetText(buffer[..written]);
        }
        else
        {
            text.Text = null;
        }
    }

    private void SetText(string? value)
    {
        if (timer.HasValue && timer.Value is { } text)
        {
            text.Text = value;
        }
    }
}
