namespace Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (also off when a canvas group above says so) and the tint of a
/// target graphic by state (normal, highlighted under the pointer, pressed, selected, disabled). Subclassable.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _targetGraphic;
    private bool _targetAssigned;
    private SelectionState _shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                RefreshState(instant: false);
            }
        }
    }

    /// <summary>The tints; assign the whole block back after changing a copy.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _shownState = (SelectionState)(-1);
            RefreshState(instant: false);
        }
    }

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Until one is assigned, the graphic is looked up again while there is none (it may be added later).
            if (_targetGraphic == null && !_targetAssigned)
            {
                _targetGraphic = GetComponent<Graphic>();
            }

            return _targetGraphic;
        }

        set
        {
            _targetGraphic = value;
            _targetAssigned = true;
            _shownState = (SelectionState)(-1);
            RefreshState(instant: true);
        }
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }

            if (HasSelection)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>Interactable, enabled, and not under a canvas group that turns interaction off.</summary>
    public virtual bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(instant: false);
    }

    public virtual void OnSelect(PointerEventData eventData)
    {
        HasSelection = true;
        RefreshState(instant: false);
    }

    public virtual void OnDeselect(PointerEventData eventData)
    {
        HasSelection = false;
        RefreshState(instant: false);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _shownState = (SelectionState)(-1);
        RefreshState(instant: true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        TargetGraphic?.CrossFadeColor(Color.White, 0f);
        _shownState = (SelectionState)(-1);
    }

    /// <summary>Canvas groups can change interaction without telling anyone, so the state is checked each frame.</summary>
    protected internal override void OnLateUpdate() => RefreshState(instant: false);

    /// <summary>Shows the state on the target graphic; override to show states differently.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var target = TargetGraphic;
        if (target == null)
        {
            return;
        }

        var color = _colors.ColorFor(state) * _colors.ColorMultiplier;
        target.CrossFadeColor(color, instant ? 0f : _colors.FadeDuration);
    }

    private void RefreshState(bool instant)
    {
        if (IsDestroyed || !Owner.ActiveInHierarchy)
        {
            return;
        }

        var state = CurrentState;
        if (state == _shownState)
        {
            return;
        }

        _shownState = state;
        DoStateTransition(state, instant);
    }
}
