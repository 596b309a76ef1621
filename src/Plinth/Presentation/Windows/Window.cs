using System.Numerics;
using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>
/// Base of every screen and pop-up: the behaviour on the root object of a window template. The windows manager creates
/// it hidden, then drives it through its show and hide (hooks <see cref="OnStartShowing"/>, <see cref="OnShown"/>,
/// <see cref="OnStartHiding"/>, <see cref="OnHidden"/>). The settings below are authored by the template's builder.
/// </summary>
public abstract class Window : Behaviour, IWindow
{
    /// <summary>The show and hide animation; no target means none.</summary>
    public AppearAnimationHandler animationHandler = new();

    public CanvasType canvasType;

    /// <summary>A full-screen window (true) or a pop-up (false).</summary>
    public bool isFullScreen;

    /// <summary>The shared top bar is wanted while this full-screen window is on top.</summary>
    public bool showTopBar;

    public Button? closeButton;

    /// <summary>A full-screen window reaches over the top notch instead of stopping at the safe area.</summary>
    public bool ignoreNotchOffset;

    private RectTransform? _rectTransform;
    private WindowsManager? _windowsManager;
    private CanvasGroup? _canvasGroup;
    private Promise? _hidePromise;
    private Vector3 _defaultLocalPosition;

    public virtual bool IsShown { get; private set; }

    public virtual bool IsFullScreen => isFullScreen;

    public bool ShowTopBar => showTopBar;

    public CanvasType CanvasType => canvasType;

    public bool IgnoreNotchOffset => ignoreNotchOffset;

    /// <summary>Whether the window has a close button: only then does the back key close it.</summary>
    public bool CanBeClosed => closeButton != null;

    public virtual RectTransform RectTransform => _rectTransform ??= Owner.RectTransform
        ?? throw new InvalidOperationException($"Window '{Owner.Name}' needs a rect transform (create its object with SceneObject.CreateRect).");

    public virtual IAppearAnimationHandler? Animation => animationHandler.HasValue ? animationHandler.Value : null;

    public virtual IPromise HidePromise => _hidePromise ??= Promise.Create();

    /// <summary>The manager that created the window; none before <see cref="Init"/>.</summary>
    public WindowsManager? WindowsManager => _windowsManager;

    /// <summary>The group-alpha component of the window's root object.</summary>
    public CanvasGroup? CanvasGroup => _canvasGroup;

    public virtual void Show()
    {
        if (_windowsManager == null)
        {
            EngineLog.LogError($"Cannot show window '{Owner.Name}': it was not created by a windows manager.");
            return;
        }

        _windowsManager.Show(this);
    }

    public virtual void Hide() => _windowsManager?.Hide(this);

    /// <summary>Called once by the manager right after it creates the instance. Overrides call this first.</summary>
    public virtual void Init(WindowsManager manager)
    {
        _windowsManager = manager;
        _canvasGroup = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        closeButton?.OnClick.AddListener(HandleCloseButtonClick);
    }

    /// <summary>The close request (close button, backdrop, back key). The base asks the manager to close the window.</summary>
    public virtual void HandleCloseButtonClick() => _windowsManager?.OnBackClick(this);

    /// <summary>Runs once, when the application has initialised its modules.</summary>
    public virtual void WarmUp()
    {
    }

    public virtual void OnStartShowing()
    {
    }

    public virtual void OnShown()
    {
    }

    public virtual void OnStartHiding()
    {
    }

    public virtual void OnHidden()
    {
    }

    public void SaveDefaultLocalPosition() => _defaultLocalPosition = RectTransform.LocalPosition;

    public void SetCloseButtonActive(bool active) => closeButton?.Owner.SetActive(active);

    /// <summary>Drawn above its siblings, active, shown, and back at its saved place.</summary>
    public void SetShown()
    {
        RectTransform.SetAsLastSibling();
        Owner.SetActive(true);
        IsShown = true;
        RectTransform.LocalPosition = _defaultLocalPosition;
    }

    /// <summary>Inactive and hidden; settles and drops the hide promise.</summary>
    public void SetHidden()
    {
        Owner.SetActive(false);
        IsShown = false;
        if (_hidePromise != null)
        {
            var promise = _hidePromise;
            _hidePromise = null;
            promise.Resolve();
        }
    }

    public void SetAlpha(float alpha)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = alpha;
        }
    }
}
