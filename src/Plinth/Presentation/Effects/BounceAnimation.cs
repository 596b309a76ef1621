using System.Collections;
using System.Numerics;
using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// Press feedback: a press shrinks the object towards <see cref="scaleDownPercent"/> of its size and a release
/// grows it back, each over <see cref="animationDuration"/> seconds of real time, so it also moves while the game is
/// paused. The routines run on the timed-routine module; a routine does not stop the one before it.
/// </summary>
public class BounceAnimation : Behaviour
{
    public float animationDuration = 0.15f;

    public float scaleDownPercent = 0.9f;

    /// <summary>Played once at each press when it has a value; empty plays nothing.</summary>
    public AudioClipLink clickSound = new();

    private RoutineHandle? _currentAnimation;
    private bool _clicked;
    private Vector3 _startScale;
    private ISoundManager? _soundManager;

    public bool Clicked => _clicked;

    public void Click()
    {
        Begin(Press());
        if (clickSound is { HasValue: true })
        {
            _soundManager ??= AppAccess.Current()?.GetModule<ISoundManager>();
            _soundManager?.PlayOnce(clickSound, SoundType.SFX, 1f);
        }

        _clicked = true;
    }

    public void Release()
    {
        if (!_clicked)
        {
            return;
        }

        Begin(Bounce());
        _clicked = false;
    }

    protected override void OnCreate() => _startScale = Transform.LocalScale;

    private void Begin(IEnumerator routine)
    {
        if (AppAccess.Current()?.Coroutine is { } coroutines)
        {
            coroutines.Begin(routine, ref _currentAnimation);
        }
        else if (Owner.ActiveInHierarchy)
        {
            _currentAnimation = StartRoutine(routine);
        }
    }

    // Ends on the first frame t is no longer below 1 without a last write: the size stays just short of pressed.
    private IEnumerator Press()
    {
        var t = 0f;
        while (t < 1f && IsAlive)
        {
            Transform.LocalScale = Vector3.Lerp(_startScale, _startScale * scaleDownPercent, t);
            t += Time.UnscaledDeltaTime / animationDuration;
            yield return null;
        }
    }

    // Always starts from the fully pressed size, however short the press was, and ends exactly at the start size.
    private IEnumerator Bounce()
    {
        var t = 0f;
        while (t < 1f && IsAlive)
        {
            Transform.LocalScale = Vector3.Lerp(_startScale * scaleDownPercent, _startScale, t);
            t += Time.UnscaledDeltaTime / animationDuration;
            yield return null;
        }

        if (IsAlive)
        {
            Transform.LocalScale = _startScale;
        }
    }
}
