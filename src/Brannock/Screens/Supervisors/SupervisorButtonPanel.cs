using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Brannock.Screens;

/// <summary>
/// A supervisor line with its actions: assign (a candidate), unassign (the slot's supervisor) and sell (a bought one).
/// A shared supervisor at work in another zone is drawn with a grey portrait.
/// </summary>
public class SupervisorButtonPanel : SupervisorInfoPanel
{
    /// <summary>Pop speed: the curve runs from 0 to 1 in a fifth of a second of game time.</summary>
    public const float PopSpeed = 5f;

    public Button? assignButton;

    public Button? unassignButton;

    public Button? sellButton;

    /// <summary>Scale over the pop's progress; without one the panel swells by a fifth and settles.</summary>
    public AnimationCurve? popCurve;

    private bool _initialised;
    private float _popTime = -1f;

    public event Action<SupervisorLink> OnAssign = static _ => { };

    public event Action<SupervisorLink> OnUnassign = static _ => { };

    public event Action<SupervisorLink> OnSell = static _ => { };

    public bool IsPopping => _popTime >= 0f;

    public override void Init()
    {
        base.Init();
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        assignButton?.OnClick.AddListener(() => Raise(OnAssign));
        unassignButton?.OnClick.AddListener(() => Raise(OnUnassign));
        sellButton?.OnClick.AddListener(() => Raise(OnSell));
    }

    public void Pop() => _popTime = 0f;

    protected override void OnUpdate()
    {
        if (_popTime < 0f)
        {
            return;
        }

        _popTime += Time.DeltaTime * PopSpeed;
        if (_popTime >= 1f)
        {
            _popTime = -1f;
            Transform.LocalScale = Vector3.One;
            return;
        }

        var scale = popCurve?.Evaluate(_popTime) ?? (1f + (0.2f * MathF.Sin(MathF.PI * _popTime)));
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void OnSetUp((ISupervisorsManager Manager, SupervisorLink? Link) value)
    {
        base.OnSetUp(value);
        var (manager, link) = value;
        var current = manager.Current;
        var isCurrent = link != null && Equals(link, current);
        var supervisor = link is { HasValue: true } ? link.Value : null;
        var shared = supervisor?.isShared == true;
        sellButton?.Owner.SetActive(supervisor != null && !shared);
        SetIconDimmed(shared && manager.Shared.IsAssigned(link!) && !isCurrent);
        assignButton?.Owner.SetActive(supervisor != null && !isCurrent);
        unassignButton?.Owner.SetActive(supervisor != null && isCurrent);
        Transform.LocalScale = Vector3.One;
    }

    private void Raise(Action<SupervisorLink> handler)
    {
        if (Value.Link is { } link)
        {
            handler(link);
        }
    }

    /// <summary>How many handlers each event holds, for checks that a recycled row is subscribed once.</summary>
    public (int Assign, int Unassign, int Sell) HandlerCounts() =>
        (OnAssign.GetInvocationList().Length - 1, OnUnassign.GetInvocationList().Length - 1, OnSell.GetInvocationList().Length - 1);
}
