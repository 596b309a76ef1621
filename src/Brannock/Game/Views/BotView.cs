using System.Numerics;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Gravelmoor;

namespace Brannock.Views;

/// <summary>
/// A mining bot on its straight route between the planet's base and the mine: it walks out facing the mine, turns,
/// walks back facing the base and turns again, a full circle per trip, and shows the parts listed for its state.
/// </summary>
public class BotView : View, IWorkerView
{
    public AnimationCurve moveCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public List<StateView> stateViews = [];

    public GenericImage botWithResource = new();

    public BotController? bot;

    public Route? miningRoute;

    public float lookAtTargetAngle;

    private readonly ValueHanlder<BotStatus> _onState;

    public BotView() => _onState = ApplyState;

    public float Time => bot == null ? 0f : moveCurve.Evaluate(bot.TimeNormalized);

    public void Init(BotController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (bot != null)
        {
            bot.CurrentState.OnValueChanged -= _onState;
        }

        bot = controller;
        controller.CurrentState.OnValueChanged += _onState;
        stateViews.RemoveAll(s => s.view == null);
        ApplyState(BotStatus.Idle);
    }

    public void SetRoute(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        miningRoute = route;
        Transform.Position = route.GetStartPoint();
        lookAtTargetAngle = route.GetLookAngle();
        Face(lookAtTargetAngle);
    }

    public void SetSpriteWithResource(SpriteLink sprite)
    {
        if (botWithResource.HasValue && sprite is { HasValue: true })
        {
            botWithResource.Value?.SetSprite(sprite);
        }
    }

    /// <summary>The facing a state change leaves the bot with: towards the base on the way back, towards the mine when it sets out or waits.</summary>
    public static float? FacingFor(BotStatus status, float lookAtTargetAngle) => status switch
    {
        BotStatus.GoingToStorage => lookAtTargetAngle + 180f,
        BotStatus.GoingToMine or BotStatus.Idle => lookAtTargetAngle,
        _ => null,
    };

    /// <summary>The turning angle at a moment of a turn (both turns grow the angle, so a trip makes a full circle); none outside the turns.</summary>
    public static float? TurnAngle(BotStatus status, float lookAtTargetAngle, float time) => status switch
    {
        BotStatus.TurningAround => lookAtTargetAngle + (180f * Math.Clamp(time, 0f, 1f)),
        BotStatus.ReturningToPosition => lookAtTargetAngle + 180f + (180f * Math.Clamp(time, 0f, 1f)),
        _ => null,
    };

    public override void Process(float deltaTime)
    {
        if (bot == null || miningRoute == null)
        {
            return;
        }

        var state = bot.CurrentState.Value;
        switch (state)
        {
            case BotStatus.GoingToMine:
                Transform.Position = miningRoute.Evaluate(Time);
                break;
            case BotStatus.GoingToStorage:
                Transform.Position = miningRoute.Evaluate(1f - Time);
                break;
            default:
                if (TurnAngle(state, lookAtTargetAngle, Time) is { } angle)
                {
                    Face(angle);
                }

                break;
        }
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        if (bot != null)
        {
            bot.CurrentState.OnValueChanged -= _onState;
            bot = null;
        }

        miningRoute = null;
    }

    private void ApplyState(BotStatus status)
    {
        if (FacingFor(status, lookAtTargetAngle) is { } facing)
        {
            Face(facing);
        }

        foreach (var state in stateViews)
        {
            state.view?.SetActive(state.states.Contains(status));
        }
    }

    private void Face(float angle) => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));

    /// <summary>An object shown exactly while the bot is in one of <see cref="states"/>.</summary>
    [Serializable]
    public sealed class StateView
    {
        public List<BotStatus> states = [];

        public SceneObject? view;
    }
}
