/*
 * Shows a set of leaderboards as tabs and keeps the rows, the player's own row and the loading
 * panel in step with the selected tab and mode. Selecting a tab leads to DisplayLeaderboard, which
 * uses the rows the leaderboard already holds if they are current and of the right mode, and
 * otherwise calls FetchEntries. Switching the mode refetches all tabs through UpdateLeaderboards.
 * Replies come back later and in any order, so _shownFetch numbers what is on screen and a reply
 * with an older number does not touch the list. OnStartShowing subscribes to the leaderboards and
 * OnStartHiding unsubscribes.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.Playfab;

/// <summary>
/// The leaderboards, one tab each: the selected tab's rows in a scrolling list, the player's own row apart, and a
/// pair of buttons that switch between the global top and the top among friends (linking the social account first
/// when needed). Only the selected tab's latest fetch fills the list, however the replies of other fetches interleave.
/// Without a social link module there is no friends mode, and its button is hidden.
/// </summary>
[AddrSingleton]
public class LeaderboardWindow : WindowWithArgs<IEnumerable<ILeaderboard>>
{
    public InfiniteElementSet? elements;

    public LeaderboardEntryView? playerEntry;

    public Toolbar? toolbar;

    public SceneObject? loadingPanel;

    public Button? globalLeaderboardsButton;

    public Button? friendsOnlyLeaderboardButton;

    private readonly List<LeaderboardTab> _leaderboards = new();

    // Which mode each leaderboard's rows were last fetched in, so a tab whose rows are of the other mode refetches.
    private readonly Dictionary<ILeaderboard, bool> _filledAsFriends = new();
    private bool _isCurrentlyFriendsOnly;
    /// <summary>
    /// Rises whenever the list is cleared for a new display or fetch. A reply may fill the list
    /// only if the number it took at its start is still the current one.
    /// </summary>
    private int _shownFetch;

    /// <summary>Whether the list shows the top among friends.</summary>
    public bool IsCurrentlyFriendsOnly => _isCurrentlyFriendsOnly;

    /// <summary>The tabs of this showing.</summary>
    public IReadOnlyList<LeaderboardTab> Tabs => _leaderboards;

    /// <summary>The rows the list shows now.</summary>
    public IReadOnlyList<LeaderboardPlayerEntry> ShownRows { get; private set; } = [];

    private static IFacebookCloudAuthentication? SocialLink => AppAccess.Current()?.GetModule<IFacebookCloudAuthentication>();

    public override void OnStartShowing(IEnumerable<ILeaderboard> arguments)
    {
        base.OnStartShowing(arguments);
        // The window may be shown again with other leaderboards, so the handlers of the previous
        // set come off before the list that names them is cleared.
        foreach (var tab in _leaderboards)
        {
            tab.Leaderboard.OnPlayerEntryUpdated -= Leaderboard_OnPlayerEntryUpdated;
        }

        _leaderboards.Clear();
        foreach (var leaderboard in arguments ?? [])
        {
            _leaderboards.Add(new LeaderboardTab(leaderboard));
            // Removing before adding keeps a single subscription even if the same leaderboard
            // comes twice in the arguments.
            leaderboard.OnPlayerEntryUpdated -= Leaderboard_OnPlayerEntryUpdated;
            leaderboard.OnPlayerEntryUpdated += Leaderboard_OnPlayerEntryUpdated;
        }

        // -1 means no tab, which GetSelectedLeaderboard turns into null.
        var first = _leaderboards.Count > 0 ? 0 : -1;
        if (toolbar != null)
        {
            toolbar.SetUp(_leaderboards, first);
            toolbar.SelectedTab.OnValueChanged -= SelectedTab_OnValueChanged;
            toolbar.SelectedTab.OnValueChanged += SelectedTab_OnValueChanged;
            toolbar.SetSelected(first);
        }

        // The listeners below are new lambdas at each showing and cannot be removed one by one, so
        // all are cleared first; otherwise a second showing would make one click switch the mode
        // twice.
        globalLeaderboardsButton?.OnClick.RemoveAllListeners();
        friendsOnlyLeaderboardButton?.OnClick.RemoveAllListeners();
        globalLeaderboardsButton?.OnClick.AddListener(() => SetLeaderboardTypeAsFriendsOnly(false));
        friendsOnlyLeaderboardButton?.OnClick.AddListener(() => SetLeaderboardTypeAsFriendsOnly(true));
        if (SocialLink == null)
        {
            friendsOnlyLeaderboardButton?.Owner.SetActive(false);
        }
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        foreach (var tab in _leaderboards)
        {
            tab.Leaderboard.OnPlayerEntryUpdated -= Leaderboard_OnPlayerEntryUpdated;
        }
    }

    /// <summary>
    /// The index is not used: the selection is read back through GetSelectedLeaderboard, which also
    /// checks its range.
    /// </summary>
    public void SelectedTab_OnValueChanged(int index)
    {
        if (GetSelectedLeaderboard() is { } leaderboard)
        {
            DisplayLeaderboard(leaderboard);
            return;
        }

        // No tab (an empty argument): nothing to show, and nothing waits.
        _shownFetch++;
        Show([]);
        playerEntry?.Owner.SetActive(false);
        loadingPanel?.SetActive(false);
    }

    /// <summary>
    /// The event does not say which leaderboard raised it, so the selected one's entry is read
    /// again. An update from another tab thus just redraws the same row.
    /// </summary>
    public void Leaderboard_OnPlayerEntryUpdated()
    {
        if (GetSelectedLeaderboard()?.GetPlayerEntry() is { } own && playerEntry != null)
        {
            playerEntry.Owner.SetActive(true);
            playerEntry.SetUp(own);
        }
    }

    public ILeaderboard? GetSelectedLeaderboard()
    {
        var index = toolbar?.SelectedTab.Value ?? -1;
        return index >= 0 && index < _leaderboards.Count ? _leaderboards[index].Leaderboard : null;
    }

    /// <summary>
    /// Turning friends mode on does nothing without a social link module. The mode is stored before
    /// linking starts, because UpdateLeaderboards reads it once the link succeeds; when the account
    /// is already linked, or the mode is global, the refetch starts at once.
    /// </summary>
    public void SetLeaderboardTypeAsFriendsOnly(bool isFriendsOnly)
    {
        if (isFriendsOnly && SocialLink is not { } link)
        {
            return;
        }

        _isCurrentlyFriendsOnly = isFriendsOnly;
        if (isFriendsOnly && !SocialLink!.IsLinked())
        {
            SocialLink.LinkAccount().Then(_ => UpdateLeaderboards(), static _ => { });
            return;
        }

        UpdateLeaderboards();
    }

    /// <summary>
    /// Shows the button that leads to the other mode, then fetches every tab, not just the selected
    /// one, so that a later tab switch can use rows already in the new mode.
    /// </summary>
    public void UpdateLeaderboards()
    {
        globalLeaderboardsButton?.Owner.SetActive(_isCurrentlyFriendsOnly);
        friendsOnlyLeaderboardButton?.Owner.SetActive(!_isCurrentlyFriendsOnly && SocialLink != null);
        foreach (var tab in _leaderboards)
        {
            FetchEntries(tab.Leaderboard, _isCurrentlyFriendsOnly);
        }
    }

    public void DisplayLeaderboard(ILeaderboard leaderboard)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        // Outdates any fetch still running for the list, even when the rows below come from what
        // the leaderboard holds and no new fetch starts.
        _shownFetch++;
        Show([]);
        if (leaderboard.GetPlayerEntry() is { } own)
        {
            playerEntry?.Owner.SetActive(true);
            playerEntry?.SetUp(own);
        }
        else
        {
            playerEntry?.Owner.SetActive(false);
            leaderboard.FetchPlayerEntry().Then(
                row =>
                {
                    // The player may have changed tabs while the entry was on its way; another
                    // leaderboard's entry must not land in this tab's row.
                    if (ReferenceEquals(leaderboard, GetSelectedLeaderboard()) && playerEntry != null)
                    {
                        playerEntry.Owner.SetActive(true);
                        playerEntry.SetUp(row);
                    }
                },
                static _ => { });
        }

        // A leaderboard never fetched here has no record and counts as not in mode. One fetched as
        // global (false) while friends mode is on (true) does not match either, so both are
        // fetched again.
        var inMode = _filledAsFriends.TryGetValue(leaderboard, out var friends) && friends == _isCurrentlyFriendsOnly;
        if (leaderboard.GetPlayers().Count == 0 || !leaderboard.EntriesInSync || !inMode)
        {
            FetchEntries(leaderboard, _isCurrentlyFriendsOnly);
            return;
        }

        // A fetch for the previous tab may have left the loading panel on, and its outdated reply
        // will not turn it off.
        loadingPanel?.SetActive(false);
        Show(leaderboard.GetPlayers().ToList());
    }

    public void FetchEntries(ILeaderboard leaderboard, bool isFriendsOnly)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        var shown = ReferenceEquals(leaderboard, GetSelectedLeaderboard());
        // Say tab A's fetch takes number 2, and switching to B raises the count to 3 and B's fetch
        // to 4. A's late reply holds 2 and is dropped, B's holds 4 and is shown. Tabs in the
        // background take -1, which cannot match since the count starts at 0 and rises.
        var ticket = shown ? ++_shownFetch : -1;
        if (shown)
        {
            Show([]);
            loadingPanel?.SetActive(true);
        }

        leaderboard.FetchEntries(isFriendsOnly).Then(
            rows =>
            {
                // Recorded before the check, so a tab fetched in the background is also known by
                // its mode when it is selected later.
                _filledAsFriends[leaderboard] = isFriendsOnly;
                if (ticket != _shownFetch || !ReferenceEquals(leaderboard, GetSelectedLeaderboard()))
                {
                    return;
                }

                loadingPanel?.SetActive(false);
                Show(rows.ToList());
            },
            static _ => { });
    }

    /// <summary>
    /// The infinite list has to be refreshed each frame so its row objects follow the scrolling.
    /// </summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        elements?.UpdateElements<LeaderboardEntryView, LeaderboardPlayerEntry>();
    }

    /// <summary>
    /// The single place that changes the list, so ShownRows and the row objects stay in agreement.
    /// Elements are updated right away instead of at the next OnUpdate.
    /// </summary>
    private void Show(IReadOnlyList<LeaderboardPlayerEntry> rows)
    {
        ShownRows = rows;
        elements?.SetUp<LeaderboardEntryView, LeaderboardPlayerEntry>(rows, static (row, view) => view.SetUp(row));
        elements?.UpdateElements<LeaderboardEntryView, LeaderboardPlayerEntry>();
    }

    /// <summary>A tab of one leaderboard, named by its localized title (looked up at each read).</summary>
    public sealed class LeaderboardTab : ITab
    {
        public LeaderboardTab(ILeaderboard leaderboard) => Leaderboard = leaderboard ?? throw new ArgumentNullException(nameof(leaderboard));

        public ILeaderboard Leaderboard { get; }

        public string Name => AppLocalization.Current.GetText(Leaderboard.GetTitle());

        public Sprite? Icon => null;
    }
}
