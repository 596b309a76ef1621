using Engine;
using Engine.UI;

namespace Plinth.Utils.UI;

/// <summary>An on/off element: a click flips it and raises <see cref="OnValueChanged"/> before the look follows.</summary>
public class SimpleToggle : Element, IPointerClickHandler
{
    public bool isOn;

    public SceneObject? enabledStateObject;

    public SceneObject? disabledStateObject;

    private readonly UIEvent<bool> _onValueChanged = new();

    public bool IsOn => isOn;

    public UIEvent<bool> OnValueChanged => _onValueChanged;

    /// <summary>Sets the value and its look without raising anything.</summary>
    public void SetValue(bool isOn)
    {
        this.isOn = isOn;
        SetGraphics();
    }

    public void Toggle()
    {
        isOn = !isOn;
        _onValueChanged.Invoke(isOn);
        SetGraphics();
    }

    /// <summary>Shows the on or the off look.</summary>
    public void SetGraphics()
    {
        enabledStateObject?.SetActive(isOn);
        disabledStateObject?.SetActive(!isOn);
    }

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    protected override void OnCreate() => SetGraphics();
}
