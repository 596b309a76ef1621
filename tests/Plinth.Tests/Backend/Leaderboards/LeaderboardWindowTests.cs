/*
 * Checks what the leaderboard window shows and which fetches it sends as tabs are chosen, answers
 * arrive and the friends mode is switched. Each ScriptedBoard holds its fetches open until a test
 * answers them, so the test decides the order of events, and ScriptedLink lets it decide when
 * social linking is done. The constructor registers the window template and the link module, and
 * Open shows the window and returns it. The Host collection keeps xUnit from running these tests
 * in parallel with others in that collection.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Playfab;
using Plinth.Tests.Backend.Social;
using Plinth.Tests.Windows;
using Plinth.Utils.UI;

namespace Plinth.Tests.Backend.Leaderboards;

/// <summary>The leaderboard window from its template, over scripted leaderboards.</summary>
[Collection("Host")]
public sealed class LeaderboardWindowTests : WindowsTest
{
    private readonly ScriptedBoard _ore = new("ore");
    private readonly ScriptedBoard _gems = new("gems");
    private readonly ScriptedLink _link = new();

    public LeaderboardWindowTests()
    {
        _ = Manager;
        // Registered before a test calls Open, since the window is built from this template.
        Content.Template<WindowLink>(typeof(LeaderboardWindow).ToAddress(), LeaderboardTemplates.Build);
        // Present by default; the test without a social link takes it out again before it opens
        // the window.
        App.ReadyModules[ModuleLink.Create<IFacebookCloudAuthentication>()] = _link;
        Frames(1);
    }

    [Fact]
    public void TwoLeaderboardsMakeTwoTabsByTitleAndTheFirstIsShownAtOnce()
    {
        var window = Open(_ore, _gems);

        Assert.Equal(["#ore_title", "#gems_title"], window.Tabs.Select(static t => t.Name));
        Assert.Equal(0, window.toolbar!.SelectedTab.Value);
        // Opening fetches for the selected tab alone; gems waits until its tab is chosen.
        Assert.Single(_ore.Fetches);
        Assert.Empty(_gems.Fetches);
        Assert.True(window.loadingPanel!.ActiveSelf);
        _ore.Answer(0, ScriptedBoard.Row("Ada", 1, 1230000), ScriptedBoard.Row("Boris", 2, 999));

        Assert.False(window.loadingPanel.ActiveSelf);
        Assert.Equal(["Ada", "Boris"], window.ShownRows.Select(static r => r.DisplayName));
        var first = window.elements!.CurrentElements.OfType<LeaderboardEntryView>().First();
        // 1230000 is drawn shortened, with one decimal after a comma.
        Assert.Equal(("1", "Ada", "1,2M"), (first.position!.Text, first.displayName!.Text, first.score!.Text));
    }

    [Theory]
    [InlineData("<b>x</b>")]
    [InlineData("<i>Eve</i>")]
    [InlineData("A&amp;B")]
    public void ANameWithMarkupIsDrawnAsTheLettersThePlayerTyped(string name)
    {
        var window = Open(_ore);
        _ore.Answer(0, ScriptedBoard.Row(name, 1, 10));
        Frames(1);

        var row = window.elements!.CurrentElements.OfType<LeaderboardEntryView>().Single();
        // The parsed text is what remains once markup has been handled, so a tag taken as markup
        // would be missing here and an entity would come out as its character.
        Assert.Equal(name, row.displayName!.TextInfo.GetParsedText());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheSelectedTabsLatestFetchFillsTheListWhicheverAnswersFirst(bool slowFirst)
    {
        var window = Open(_ore, _gems);
        // Both fetches are open from here on: ore from opening the window, gems from this switch.
        window.toolbar!.SetSelected(1);
        Assert.Single(_gems.Fetches);

        if (slowFirst)
        {
            _gems.Answer(0, ScriptedBoard.Row("Gem miner", 1, 50));
            _ore.Answer(0, ScriptedBoard.Row("Ore miner", 1, 70));
        }
        else
        {
            _ore.Answer(0, ScriptedBoard.Row("Ore miner", 1, 70));
            _gems.Answer(0, ScriptedBoard.Row("Gem miner", 1, 50));
        }

        // The ore answer must not reach the list while gems is selected, whether it comes before
        // or after the gems answer.
        Assert.Equal(["Gem miner"], window.ShownRows.Select(static r => r.DisplayName));
        Assert.False(window.loadingPanel!.ActiveSelf);

        // Back on the first tab: its rows arrived meanwhile and are in sync, so they show without a request.
        window.toolbar.SetSelected(0);
        Assert.Single(_ore.Fetches);
        Assert.Equal(["Ore miner"], window.ShownRows.Select(static r => r.DisplayName));
    }

    [Fact]
    public void RowsMarkedOutOfDateByANewOwnRowAreFetchedAgainAndAnOwnRowUpdateRedrawsTheSelectedTabsOwnRow()
    {
        _ore.SetPlayers(ScriptedBoard.Row("Ada", 1, 10));
        // Ore already holds a row, but rows that are out of sync still cause a fetch on opening.
        _ore.EntriesInSync = false;
        _gems.Own = ScriptedBoard.Row("Gems me", 3, 5);
        var window = Open(_ore, _gems);
        Assert.Single(_ore.Fetches);
        // Ore has no own row yet, so the panel stays hidden even though gems has one.
        Assert.False(window.playerEntry!.Owner.ActiveSelf);
        Assert.Equal(1, _ore.OwnFetches);

        _ore.OwnFetch.Resolve(ScriptedBoard.Row("Me", 42, 7));
        Assert.True(window.playerEntry.Owner.ActiveSelf);
        Assert.Equal("42", window.playerEntry.position!.Text);

        // An update from a board whose tab is not selected must leave the panel alone: 42 stays
        // until ore raises its own row.
        _gems.RaiseOwnRow(ScriptedBoard.Row("Gems me", 2, 6));
        Assert.Equal("42", window.playerEntry.position.Text);
        _ore.RaiseOwnRow(ScriptedBoard.Row("Me", 41, 8));
        Assert.Equal("41", window.playerEntry.position.Text);
    }

    [Fact]
    public void FriendsWhileNotLinkedLinksFirstAndFetchesOnlyOnceLinked()
    {
        var window = Open(_ore);
        _ore.Answer(0, ScriptedBoard.Row("Ada", 1, 10));

        window.friendsOnlyLeaderboardButton!.OnClick.Invoke();
        Assert.Equal(1, _link.LinkCalls);
        Assert.Single(_ore.Fetches);
        // Set before the promise resolves, because the window goes on inside Resolve and would
        // otherwise still find the account not linked if it asks.
        _link.Linked = true;
        _link.Linking.Resolve(new FacebookProfile { Id = "10001" });

        Assert.Equal(2, _ore.Fetches.Count);
        Assert.True(_ore.Fetches[1].Friends);
        Assert.True(window.IsCurrentlyFriendsOnly);
        Assert.True(window.globalLeaderboardsButton!.Owner.ActiveSelf);
        Assert.False(window.friendsOnlyLeaderboardButton.Owner.ActiveSelf);
    }

    [Fact]
    public void WithoutTheSocialLinkModuleThereIsNoFriendsMode()
    {
        App.ReadyModules.Remove(ModuleLink.Create<IFacebookCloudAuthentication>());
        var window = Open(_ore);

        // The call is ignored: no second fetch is sent and the mode stays global.
        window.SetLeaderboardTypeAsFriendsOnly(true);

        Assert.False(window.friendsOnlyLeaderboardButton!.Owner.ActiveSelf);
        Assert.False(window.IsCurrentlyFriendsOnly);
        Assert.Single(_ore.Fetches);
    }

    [Fact]
    public void AnEmptyArgumentShowsNoTabAndNothingWaits()
    {
        var window = Open();

        Assert.Empty(window.Tabs);
        // Without boards there is no valid tab index, so the selection is -1 and not 0.
        Assert.Equal(-1, window.toolbar!.SelectedTab.Value);
        Assert.Null(window.GetSelectedLeaderboard());
        Assert.False(window.loadingPanel!.ActiveSelf);
        Assert.False(window.playerEntry!.Owner.ActiveSelf);
        Assert.Empty(Log.At(LogLevel.Error));
    }

    private LeaderboardWindow Open(params ILeaderboard[] boards)
    {
        Manager.Show<LeaderboardWindow, IEnumerable<ILeaderboard>>(boards);
        // Lets the window finish opening. Done calls back at once just for a promise that is
        // already resolved, so without this step the method could return null.
        Settle();
        LeaderboardWindow? window = null;
        Manager.GetWindow<LeaderboardWindow>().Done(w => window = w);
        return window!;
    }
}
