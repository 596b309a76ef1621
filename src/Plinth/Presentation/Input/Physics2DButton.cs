using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Utils.UI;

namespace Plinth.Core;

/// <summary>
/// A button in the world: a tap on its object's collider raises <see cref="onClick"/>, with the press feedback of
/// a <see cref="BounceAnimation"/> on the same object when there is one. It asks the world-input module to register
/// it at its first listener, once the application's modules are up, and stays registered for its whole life.
/// </summary>
public class Physics2DButton : Behaviour, IPhysics2DClick, IButton
{
    /// <summary>The click listeners, from the template and from <see cref="AddListener"/>.</summary>
    public UIEvent onClick = new();

    /// <summary>Press feedback on the same object; optional.</summary>
    public BounceAnimation? bounce;

    private bool _registered;

    public bool Interactable { get; set; } = true;

    public bool IsPointerDown { get; set; }

    public SceneObject gameObject => Owner;

    public void AddListener(Action action)
    {
        if (!_registered)
        {
            _registered = true;
            App.WaitForState(AppState.ModulesInitialized, RegisterWithEvents);
        }

        onClick.AddListener(action);
    }

    public void RemoveListener(Action action) => onClick.RemoveListener(action);

    public void RemoveAllListeners() => onClick.RemoveAllListeners();

    public void OnPointerDown(Vector3 point)
    {
        if (Interactable)
        {
            bounce?.Click();
        }
    }

    public void OnPointerUp(Vector3 point) => bounce?.Release();

    public void OnClick(Vector3 point)
    {
        if (!Interactable)
        {
            return;
        }

        onClick.Invoke();
        bounce?.Release();
    }

    protected override void OnCreate() => bounce ??= GetComponent<BounceAnimation>();

    private void RegisterWithEvents()
    {
        if (!IsAlive)
        {
            return;
        }

        if (AppAccess.Current()?.GetModule<IEventManager>() is { } events)
        {
            events.Register(this);
        }
        else
        {
            EngineLog.LogError("Physics2DButton requires IEventManager module!");
        }
    }
}
