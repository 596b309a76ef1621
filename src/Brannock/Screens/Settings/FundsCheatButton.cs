#if DEBUG
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A developer control of debug builds: adds the typed amounts to the soft and the hard currency.</summary>
public class FundsCheatButton : Behaviour
{
    public Button? button;

    public InputField? softField;

    public InputField? hardField;

    public void Init() => button?.OnClick.AddListener(OnClick);

    /// <summary>Adds what the fields hold (a text that is no whole number adds nothing); the fields keep their text.</summary>
    public void OnClick()
    {
        if (App.Core?.GetModule<IIdleGameModule>() is not { } game)
        {
            EngineLog.LogWarning("There is no game to add funds to.");
            return;
        }

        if (!string.IsNullOrEmpty(softField?.Text))
        {
            game.SoftFunds.Add(new BigNumber(softField.Text));
        }

        if (!string.IsNullOrEmpty(hardField?.Text))
        {
            game.HardFunds.Add(new BigNumber(hardField.Text));
        }
    }
}
#endif
