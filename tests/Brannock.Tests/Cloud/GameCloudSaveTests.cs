using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Facebook;
using Plinth.Gravelmoor;
using Plinth.Playfab;
using Plinth.Utils.UI;
using Sdk.Social;

namespace Brannock.Tests.Cloud;

/// <summary>
/// The cloud save of the shipped game over the game's own backend service, played by taps: the save goes up every
/// minute; a second device that reaches the same account through the social login is offered that account's copy
/// before anything goes over it; a device that fell behind never overwrites the newer copy of another.
/// </summary>
[Collection("Host")]
public sealed class GameCloudSaveTests : GameServiceTest
{
    // Waiting frames are long: the cloud timer counts real seconds, and the game only has to keep running.
    private const float WaitFrame = 0.25f;
    private const int MinuteOfWaitFrames = 260;

    private ScreenPlayer _player = null!;

    private GameHud Hud => Root.Main.Windows!.GetWindowStack().OfType<GameHud>().Single();

    private IZone Zone => ((BrannockGame)Root.Main.Game!).Controller!.World.ActiveZone;

    private bool FirstFactoryBought => Zone.GetFactory(0)!.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased;

    [Fact]
    public void The_save_reaches_the_service_within_a_minute_and_again_after_a_pause()
    {
        var player = StartDevice();

        Drive(() => StoredSave(player) != null, MinuteOfWaitFrames, WaitFrame);
        var first = StoredSave(player)!;
        Assert.Contains("Plinth.Gravelmoor.Model.GameState", Json.Decompress(first), StringComparison.Ordinal);
        Assert.NotEqual(string.Empty, CloudSaveSync.ReadRevision(first));

        Host.NotifyMinimized();
        StepFrames(30);
        Host.NotifyRestored();
        Drive(() => StoredSave(player) != first, MinuteOfWaitFrames, WaitFrame);
        var second = StoredSave(player)!;
        Assert.NotEqual(CloudSaveSync.ReadRevision(first), CloudSaveSync.ReadRevision(second));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_device_reaching_the_account_by_the_social_login_is_offered_its_copy_before_anything_goes_over_it(bool accept)
    {
        var (account, copy) = FirstDeviceLinked();

        Assert.NotEqual(account, SecondDeviceLogsInSocially());
        _player.WaitForText(CloudTemplates.SyncTitle);
        Assert.Equal(account, Root.Main.Auth!.Profile!.Id);
        Assert.Equal(copy, StoredSave(account));
        Assert.False(FirstFactoryBought);

        if (accept)
        {
            Tap(CloudTemplates.SyncText);
            Assert.True(_player.WaitFor(() => FirstFactoryBought), "the account's game was not adopted: " + _player.Screen);

            // From now on this device's game is the account's copy.
            Drive(() => StoredSave(account) != copy, MinuteOfWaitFrames, WaitFrame);
            Assert.NotEqual(CloudSaveSync.ReadRevision(copy), CloudSaveSync.ReadRevision(StoredSave(account)!));
            return;
        }

        _player.Tap(Root.Main.Windows!.Window<SyncCloudSaveWindowPopUp>().closeButton!);
        Wait(MinuteOfWaitFrames * 2);

        Assert.Equal(copy, StoredSave(account));
        Assert.False(FirstFactoryBought);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_device_whose_game_fell_behind_the_accounts_copy_is_offered_that_copy_and_never_overwrites_it(bool accept)
    {
        var (account, _) = FirstDeviceLinked();

        // The second device takes the account's game and plays on with it: its upload is the newest copy.
        SecondDeviceLogsInSocially();
        _player.WaitForText(CloudTemplates.SyncTitle);
        Tap(CloudTemplates.SyncText);
        Assert.True(_player.WaitFor(() => FirstFactoryBought), _player.Screen);
        var adopted = StoredSave(account);
        Drive(() => StoredSave(account) != adopted, MinuteOfWaitFrames, WaitFrame);
        var newer = StoredSave(account)!;
        Quit();

        // The first device comes back with the game it had: its next upload would go over the newer one.
        RestartIn(Folder);
        Assert.Equal(account, StartDevice(buyFactory: false));
        Drive(() => _player.Shows(CloudTemplates.SyncTitle), MinuteOfWaitFrames * 2, WaitFrame);
        Assert.Equal(newer, StoredSave(account));
        if (accept)
        {
            Tap(CloudTemplates.SyncText);
            Assert.True(_player.WaitFor(() => Root.Main.Storage!.Load<CloudSaveOwner>()!.revision == CloudSaveSync.ReadRevision(newer)), _player.Screen);
            return;
        }

        _player.Tap(Root.Main.Windows!.Window<SyncCloudSaveWindowPopUp>().closeButton!);
        Wait(MinuteOfWaitFrames * 2);

        Assert.Equal(newer, StoredSave(account));
    }

    public static TheoryData<string> LostSaves => new() { "format 2", "binary garbage", "empty file", "main and backup damaged" };

    [Theory]
    [MemberData(nameof(LostSaves))]
    public void A_save_that_cannot_be_read_is_kept_aside_the_device_stays_its_accounts_and_the_player_is_told_the_game_goes_on_from_the_cloud_copy(string damage)
    {
        var (account, _) = FirstDeviceUploaded();
        byte[] damaged = [];
        Restart(() => damaged = DamageSave(damage));

        var window = Notice(BootAndLogIn());

        Assert.Equal(account, Root.Main.Auth!.Profile!.Id);
        Assert.True(FirstFactoryBought, "the cloud copy was not adopted");
        var kept = Assert.Single(Directory.GetFiles(Folder, PreferenceFile.DefaultFileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        var message = window.messageText!.Text;
        Assert.Contains(Path.GetFileName(kept), message, StringComparison.Ordinal);
        Assert.Contains(damage == "format 2" ? DamagedSaveNotice.NewerFormat : damage == "empty file" ? DamagedSaveNotice.Empty : DamagedSaveNotice.Damaged, message, StringComparison.Ordinal);
        Assert.EndsWith(DamagedSaveNotice.FromCloud, message, StringComparison.Ordinal);
        Assert.False(window.loadCloudSaveButton!.Owner.ActiveSelf);

        _player.Tap(window.okayButton!);
        Assert.True(_player.WaitFor(() => !window.IsShown), _player.Screen);
    }

    [Fact]
    public void A_damaged_save_beside_a_good_backup_goes_on_from_the_backup_and_the_window_offers_the_cloud_copy_which_it_loads()
    {
        var (_, copy) = FirstDeviceUploaded();
        Restart(() => File.WriteAllBytes(Path.Combine(Folder, PreferenceFile.DefaultFileName), Garbage()));

        var window = Notice(BootAndLogIn());

        Assert.EndsWith(DamagedSaveNotice.FromBackup + " " + DamagedSaveNotice.CloudOffered, window.messageText!.Text, StringComparison.Ordinal);
        _player.Tap(window.loadCloudSaveButton!);
        Tap(CloudTemplates.SyncText);
        Assert.True(_player.WaitFor(() => Root.Main.Storage!.Load<CloudSaveOwner>()!.revision == CloudSaveSync.ReadRevision(copy)), _player.Screen);
    }

    /// <summary>The damaged-save window, once the start of play has shown it.</summary>
    private DamagedSaveWindow Notice(ICloudAuthentication auth)
    {
        Assert.True(auth.LoggedIn);
        _player = new ScreenPlayer(Host);
        Drive(() => Root.Main.Windows!.GetTopWindow() is DamagedSaveWindow { IsShown: true } && !Root.Main.Windows.IsShowingAnimation(), 600);
        return (DamagedSaveWindow)Root.Main.Windows!.GetTopWindow()!;
    }

    /// <summary>Damages the preferences file (and its backup) as <paramref name="damage"/> says; the main file's bytes after.</summary>
    private byte[] DamageSave(string damage)
    {
        var main = Path.Combine(Folder, PreferenceFile.DefaultFileName);
        var backup = main + ".bak";
        switch (damage)
        {
            case "format 2":
                // As a newer build writes both.
                foreach (var file in new[] { main, backup })
                {
                    File.WriteAllText(file, File.ReadAllText(file).Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal));
                }

                break;
            case "binary garbage":
                File.WriteAllBytes(main, Garbage());
                File.Delete(backup);
                break;
            case "empty file":
                File.WriteAllBytes(main, []);
                File.Delete(backup);
                break;
            default:
                File.WriteAllBytes(main, Garbage());
                File.WriteAllBytes(backup, File.ReadAllBytes(backup)[..100]);
                break;
        }

        return File.ReadAllBytes(main);
    }

    private static byte[] Garbage()
    {
        var bytes = new byte[2048];
        new Random(55).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The first device: a game with its first factory bought and uploaded; the account's id and its copy.</summary>
    private (string Account, string Copy) FirstDeviceUploaded()
    {
        var account = StartDevice();
        var copy = WaitForUploadOfTheFactory(account);
        Quit();
        return (account, copy);
    }

    private string WaitForUploadOfTheFactory(string account)
    {
        Drive(() => StoredSave(account) is { } copy && Json.Decompress(copy).Contains("\"purchased\":true", StringComparison.Ordinal), MinuteOfWaitFrames * 2, WaitFrame);
        return StoredSave(account)!;
    }

    /// <summary>
    /// The second device: a fresh game of its own account, which the player leaves (the cloud window's "Log out")
    /// for the social login; the id of the account it started with.
    /// </summary>
    private string SecondDeviceLogsInSocially()
    {
        RestartIn(Path.Combine(Folder, "second-device"));
        var own = StartDevice(buyFactory: false);
        OpenCloudWindow();
        Tap(CloudTemplates.LogoutText);
        Tap(CloudTemplates.SocialLoginText);
        ContinueAsSocialUser(_player);
        return own;
    }

    /// <summary>The first device: a game with its first factory bought, uploaded, its account linked to the social user.</summary>
    private (string Account, string Copy) FirstDeviceLinked()
    {
        var account = StartDevice();
        OpenCloudWindow();
        Tap(LinkText(linked: false));
        ContinueAsSocialUser(_player);
        _player.WaitForText(LinkText(linked: true));
        var copy = WaitForUploadOfTheFactory(account);
        Quit();
        return (account, copy);
    }

    /// <summary>Boots the game on this host's data folder, claims the start gift and, on a fresh game, buys the first factory as the tutorial asks, then skips the rest of it; the account's id.</summary>
    private string StartDevice(bool buyFactory = true)
    {
        _player = new ScreenPlayer(Host);
        var auth = BootAndLogIn();
        ClaimStartGift();
        if (buyFactory)
        {
            Tap("50");
            Assert.True(_player.WaitFor(() => FirstFactoryBought, 60), _player.Screen);
        }

        if (Root.Main.TutorialController is { } tutorial && !tutorial.IsTutorialCompleted())
        {
            _player.Tap(Hud.settingsButton!);
            Tap("Skip tutorial");
            _player.Tap(Root.Main.Windows!.Window<SettingsWindow>().closeButton!);
            _player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation());
        }

        return auth.Profile!.Id!;
    }

    private void OpenCloudWindow()
    {
        _player.Tap(Hud.GetComponentsInChildren<OpenCloudSaveWindowButton>().Single());
        _player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation());
    }

    private static string LinkText(bool linked) => AppLocalization.Current.GetText(linked ? LinkFacebookButton.UnlinkKey : LinkFacebookButton.LinkKey);

    private void Tap(string text)
    {
        _player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation());
        Drive(() => _player.Shows(text), 120);
        _player.TapText(text);
        Drive(() => true);
    }

    private void Quit()
    {
        Host.RequestQuit();
        Host.Step(1f / 60f);
    }

    /// <summary>Frames of <see cref="WaitFrame"/>, each answered by the service before the next.</summary>
    private void Wait(int frames)
    {
        var stepped = 0;
        Drive(() => stepped++ >= frames, frames + 1, WaitFrame);
    }

}
