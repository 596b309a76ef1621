/*
 * Follows a station's supervisor button, its ability timer and the placed supervisor view through
 * assigning, tapping, reassigning and disposing. The constructor builds the widgets by hand and
 * wires them into the timer and button; the tests then either drive the timer alone through Init
 * or give the button a station and act on its manager. Time moves only through MoveTo, and the
 * countdown texts are worked out from a clock that starts at 1000. The ability state lives in the
 * pool and is shared by reference with the timer, so a change made by the manager shows on the
 * button.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Utils.UI;
using Plinth.Views;

namespace Plinth.Tests.Economy;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the
/// constructor sets the static App.Views.
/// </summary>
[Collection("Host")]
public sealed class SupervisorButtonTests : SupervisorTest
{
    private readonly SharedSupervisorsManagerState _shared = new();
    private readonly SupervisorsPool _pool = new();
    private readonly SupervisorButton _button;
    private readonly AbilityTimer _timer;
    private readonly TMPTextWrapper _text;
    private readonly ButtonWrapper _tap;
    private readonly FakeImage _icon;
    private readonly Transform _spot;

    public SupervisorButtonTests()
    {
        App.Views = MakeModule<ViewFactory>();
        var station = new SceneObject("Station");
        _spot = new SceneObject("Spot").Transform;
        _spot.SetParent(station.Transform);
        // Away from the origin, so a view left at its default position would be noticed.
        _spot.Position = new Vector3(3, 4, 0);
        var textObject = SceneObject.CreateRect("Countdown");
        textObject.AddComponent<RichText>();
        _text = textObject.AddComponent<TMPTextWrapper>();
        var tapObject = SceneObject.CreateRect("Tap");
        _tap = tapObject.AddComponent<ButtonWrapper>();
        var iconObject = new SceneObject("Icon");
        _icon = iconObject.AddComponent<FakeImage>();

        // Built inactive, as a template is: the timer wakes with its widgets in place.
        var timerObject = new SceneObject("Timer");
        timerObject.SetActive(false);
        _timer = timerObject.AddComponent<AbilityTimer>();
        _timer.timer.SceneObject = textObject;
        _timer.abilityButton.SceneObject = tapObject;
        _timer.icon.SceneObject = iconObject;
        _button = station.AddComponent<SupervisorButton>();
        _button.abilityTimer = _timer;
        _button.viewPosition = _spot;
    }

    [Fact]
    public void The_countdown_is_green_while_the_ability_runs_red_while_it_cools_down_and_empty_once_ready()
    {
        // The timer was built inactive and no button is initialised here to show it, so the test
        // wakes it before Init.
        _timer.Owner.SetActive(true);
        var state = new AbilityState { ability = Speed, activationTime = 1000, endTime = 1030, refreshTime = 1330, active = true };

        _timer.Init(state, () => { });

        Assert.Equal(Speed.Value!.icon, Assert.Single(_icon.Sprites));
        var seen = new List<(long, string?, Color)>();
        // The times sit on both sides of each border. The end second still belongs to its phase:
        // 1030 is green at 00:00, and 1031 is red with 1330 - 1031 = 299 seconds, or 04:59. After
        // 1330 the text is emptied but the colour stays red.
        foreach (var at in new long[] { 1000, 1030, 1031, 1330, 1331 })
        {
            MoveTo(at);
            seen.Add((at, _text.Text, _text.Color));
        }

        Assert.Equal(
            [(1000, "00:30", Color.Green), (1030, "00:00", Color.Green), (1031, "04:59", Color.Red), (1330, "00:00", Color.Red), (1331, string.Empty, Color.Red)],
            seen);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Color.Green);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Color.Red);
    }

    [Fact]
    public void A_never_used_ability_shows_nothing_and_a_cleared_or_hidden_timer_stops_following_the_clock()
    {
        _timer.Owner.SetActive(true);
        _timer.Init(new AbilityState { ability = Speed }, () => { });
        Assert.Equal(string.Empty, _text.Text);

        // Counted before hiding, so the check holds whatever else listens to the clock: hiding
        // must remove exactly one handler.
        var handlers = Time.Handlers;
        _timer.Owner.SetActive(false);
        Assert.Equal(handlers - 1, Time.Handlers);
        _timer.Owner.SetActive(true);
        // The active flag is not set, and the countdown still shows 1030 - 1000 = 30 seconds, so
        // the text goes by the times and not by the flag.
        _timer.Init(new AbilityState { ability = Speed, endTime = 1030, refreshTime = 1330 }, () => { });
        Assert.Equal("00:30", _text.Text);

        _timer.Clear();
        // A timer still following the clock would write 00:25 here.
        MoveTo(1005);
        Assert.Equal(string.Empty, _text.Text);
        Assert.Null(_timer.State);
    }

    [Fact]
    public void The_assigned_supervisor_is_placed_at_its_spot_and_a_tap_fires_its_ability_only_when_it_is_ready()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        var bought = Bought(_pool, 10);
        using var station = Factory(roster, _pool, new SubordinateState { assignedSupervisor = bought });
        // The supervisor was put into the station's state directly, so it is taken out of the pool
        // by hand to keep it from being in both places.
        _pool.supervisors.Clear();

        _button.Init(station);

        var view = Assert.IsType<FakeSupervisorView>(_button.View);
        Assert.Equal("Ann", view.Owner.Name);
        Assert.Equal(new Vector3(3, 4, 0), view.GetRoot().Transform.Position);
        Assert.Equal(1, view.Supervisor!.level);
        Assert.Equal(["init", "deactivated"], view.Calls);
        Assert.True(_timer.Owner.ActiveSelf);
        // The same object and not a copy: this is how an activation in the manager reaches the
        // timer.
        Assert.Same(_pool.abilityState.abilities[0], _timer.State);
        Assert.Equal(string.Empty, _text.Text);

        _tap.OnPointerClick(new PointerEventData());
        // One tap reaches the view as two activated calls, so a view's handling of it has to stand
        // being repeated.
        Assert.Equal(["init", "deactivated", "activated", "activated"], view.Calls);
        Assert.Equal(("00:30", Color.Green), (_text.Text, _text.Color));

        // The view is told of the end at 1030 itself, the second at which the timer still shows a
        // green 00:00.
        MoveTo(1030);
        Assert.Equal("deactivated", view.Calls[^1]);
        MoveTo(1100);
        var calls = view.Calls.Count;
        // Tries both ways in, the tap and the direct call. During the cooldown neither reaches the
        // view nor restarts the countdown, which shows 1330 - 1100 = 230 seconds, or 03:50.
        _tap.OnPointerClick(new PointerEventData());
        _button.OnAbilityClick();
        Assert.Equal(calls, view.Calls.Count);
        Assert.Equal(("03:50", Color.Red), (_text.Text, _text.Color));
    }

    [Fact]
    public void Reassigning_removes_the_old_view_and_sets_the_timer_up_from_the_new_supervisors_own_state()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        var first = Bought(_pool, 10);
        var second = Bought(_pool, 10, Bob);
        _pool.supervisors.Remove(first);
        using var station = Factory(roster, _pool, new SubordinateState { assignedSupervisor = first });
        _button.Init(station);
        var old = Assert.IsType<FakeSupervisorView>(_button.View);
        // Started on purpose before the change, so that there is a running ability to cut short.
        Value(station.Manager.ActivateCurrentAbility());

        Value(station.Manager.Assign(second));

        Assert.Equal("returned", old.Calls[^1]);
        Assert.False(old.Active);
        var placed = Assert.IsType<FakeSupervisorView>(_button.View);
        Assert.Equal("Bob", placed.Owner.Name);
        Assert.Equal(second, _button.CurrentSupervisor);
        // Each supervisor has its own ability state, in the order they were bought, so the new one
        // starts ready whatever the old one's cooldown.
        Assert.Same(_pool.abilityState.abilities[1], _timer.State);
        Assert.Equal(string.Empty, _text.Text);
        // Taking the supervisor away ends its running ability at once: endTime moves from 1030
        // back to the current 1000 and the flag is cleared.
        Assert.Equal((1000L, false), (_pool.abilityState.abilities[0].endTime, _pool.abilityState.abilities[0].active));

        // With nobody assigned the timer object is hidden as well, not just emptied.
        Value(station.Manager.Unassign());
        Assert.Null(_button.View);
        Assert.Null(_button.CurrentSupervisor);
        Assert.False(_timer.Owner.ActiveSelf);
        Assert.Equal("returned", placed.Calls[^1]);
    }

    [Fact]
    public void A_disposed_button_no_longer_follows_its_station()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        var bought = Bought(_pool, 10);
        using var station = Factory(roster, _pool);
        _button.Init(station);
        Assert.False(_timer.Owner.ActiveSelf);
        Assert.Null(_button.View);

        // Disposed before the assignment, so a handler left on the station would place a view and
        // show the timer.
        _button.Dispose();
        Value(station.Manager.Assign(bought));

        Assert.Null(_button.View);
        Assert.False(_timer.Owner.ActiveSelf);
    }
}

/// <summary>An image that records the sprites it is given.</summary>
public sealed class FakeImage : Behaviour, IImage
{
    /// <summary>
    /// Keeps order and repeats, so a test can tell that a sprite was set exactly once.
    /// </summary>
    public List<SpriteLink> Sprites { get; } = new();

    public void SetSprite(SpriteLink sprite) => Sprites.Add(sprite);

    public void SetAlpha(float alpha)
    {
    }
}
