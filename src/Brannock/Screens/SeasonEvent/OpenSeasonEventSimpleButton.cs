using Engine;
using Engine.UI;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Screens;

/// <summary>A plain button into the season event, with the same rules as the event entry.</summary>
public class OpenSeasonEventSimpleButton : Behaviour
{
    public Button? goToEventButton;

    /// <summary>Kept with the button's data; the button always opens the running game's event.</summary>
    public SeasonEvent? seasonEvent;

    public void OnGoToEventClick() => OpenSeasonEventButton.TryOpenSeasonEventWindow();

    protected override void OnStart()
    {
        base.OnStart();
        goToEventButton?.OnClick.AddListener(OnGoToEventClick);
    }
}
