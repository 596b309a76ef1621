namespace Plinth.Core;

/// <summary>Anything that shows whether something can be paid for.</summary>
public interface IAffordableHandler
{
    void SetAfforfable(bool affordable);
}
