using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// A screen's subscription to the application clock's seconds: it remembers the clock it joined, so leaving reaches
/// the same clock even when the application's clock module has changed meanwhile.
/// </summary>
internal sealed class ClockTicks(ValueHanlder<long> onTick)
{
    private IStatefulEvent<long>? _now;

    public bool Following => _now != null;

    public void Follow()
    {
        Leave();
        _now = AppAccess.Current()?.Clock?.Now;
        if (_now != null)
        {
            _now.OnValueChanged += onTick;
        }
    }

    public void Leave()
    {
        if (_now != null)
        {
            _now.OnValueChanged -= onTick;
            _now = null;
        }
    }
}
