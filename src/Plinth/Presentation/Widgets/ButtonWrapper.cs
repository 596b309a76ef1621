using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>The UI button behind <see cref="IButton"/>; it dims itself (colour multiplier 0.7) while a price cannot be paid.</summary>
public class ButtonWrapper : Button, IButton, IAffordableHandler
{
    public const float UnaffordableMultiplier = 0.7f;

    public void AddListener(Action action) => OnClick.AddListener(action);

    public void RemoveAllListeners() => OnClick.RemoveAllListeners();

    public void SetAfforfable(bool affordable) => Colors = Colors with { ColorMultiplier = affordable ? 1f : UnaffordableMultiplier };
}
