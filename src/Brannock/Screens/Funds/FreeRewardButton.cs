#if DEBUG
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A development control: every tap grants the configured reward again, without limit.</summary>
public class FreeRewardButton : Behaviour
{
    public Button? getButton;

    public RewardLink reward = new();

    protected override void OnStart() => getButton?.OnClick.AddListener(Grant);

    private void Grant() => reward.AddReward().Catch(e => EngineLog.LogError("The free reward " + reward + " was not granted: " + e.Message));
}
#endif
