using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>
/// The bar shared by full-screen windows, on a canvas of its own: shown by enabling that canvas, hidden by disabling
/// it. The game derives its own bar from this one.
/// </summary>
public class TopBar : Behaviour, ITopBar
{
    public Canvas? canvas;

    public bool shown;

    private RectTransform? _rectTransform;

    public RectTransform RectTransform
    {
        get => _rectTransform ??= Owner.RectTransform!;
        set => _rectTransform = value;
    }

    public bool IsShown
    {
        get => shown;
        set
        {
            shown = value;
            if (value)
            {
                Show();
            }
            else
            {
                Hide();
            }
        }
    }

    /// <summary>Caches the canvas and the rect, then runs <see cref="OnInit"/> once the application's modules are ready.</summary>
    public void Init()
    {
        canvas ??= Owner.GetComponent<Canvas>();
        _rectTransform ??= Owner.RectTransform;
        App.WaitForState(AppState.ModulesInitialized, OnInit);
    }

    public virtual void Hide() => SetCanvasEnabled(false);

    public virtual void Show() => SetCanvasEnabled(true);

    public virtual void OnInit()
    {
    }

    private void SetCanvasEnabled(bool enabled)
    {
        canvas ??= Owner.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.Enabled = enabled;
        }
    }
}
