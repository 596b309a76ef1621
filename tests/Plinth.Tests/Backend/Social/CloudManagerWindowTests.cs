/*
 * Drives the cloud account window through its click handlers and checks the panels, pop-ups and
 * saved game that result. The constructor puts a save storage on the application and registers the
 * window templates; after that a test calls Open, which hands the window a scripted account and a
 * scripted link. A click that asks for something leaves a promise pending in one of those two
 * objects, and the test resolves or rejects it, calls Settle and then reads the window. Pop-up
 * text is read through ShownMessage, and the download tests read the wallet back from the storage.
 * xUnit builds a new instance for each test case, so a promise settled in one case is pending
 * again in the next.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;
using Plinth.Core.Windows;
using Plinth.Playfab;
using Plinth.Tests.Windows;
using Plinth.Utils.UI;

namespace Plinth.Tests.Backend.Social;

/// <summary>The cloud account window from its shipped template, over a scripted account.</summary>
[Collection("Host")]
public sealed class CloudManagerWindowTests : WindowsTest
{
    private readonly ScriptedAccount _account = new();
    private readonly ScriptedLink _link = new();
    private readonly SaveStorageManager _storage = new();

    public CloudManagerWindowTests()
    {
        // The value is discarded: the property is read for what reading it sets off, and that
        // happens before the storage is put on the application.
        _ = Manager;
        // The storage is on the application before SetUp and Init run. The field keeps the same
        // instance, so a test that reads the wallet sees what the window did to the application's
        // save.
        App.Storage = _storage;
        _storage.SetUp(App);
        _storage.Init();
        // Templates are registered under the address derived from the window type. The dialogs are
        // needed beside the account window because its clicks lead to them: the download
        // confirmation, the failure pop-up, the too-short toast and the name entry.
        Content.Template<WindowLink>(typeof(CloudManagerWindow).ToAddress(), CloudTemplates.BuildCloudManager);
        Content.Template<WindowLink>(typeof(SyncCloudSaveWindowPopUp).ToAddress(), CloudTemplates.BuildSyncCloudSave);
        Content.Template<WindowLink>(typeof(PopUpWindow).ToAddress(), DialogTemplates.BuildPopUp);
        Content.Template<WindowLink>(typeof(PopUpMessage).ToAddress(), DialogTemplates.BuildToast);
        Content.Template<WindowLink>(typeof(EnterTextWindow).ToAddress(), DialogTemplates.BuildEnterText);
        Frames(1);
    }

    [Fact]
    public void LoggedOutItOffersPlayNowAndTheSocialLoginLoggedInTheAccountAndALogoutSwitchesAtOnce()
    {
        var window = Open();
        Assert.True(window.loginPanel!.ActiveSelf);
        Assert.False(window.profilePanel!.ActiveSelf);
        window.Hide();
        Settle();

        // LogIn on the scripted account raises neither OnLogin nor OnProfileChanged, so the window
        // is hidden first and opened again to draw itself from the new profile.
        _account.LogIn("5F2A9C", "Miner");
        window = Open();
        Assert.False(window.loginPanel!.ActiveSelf);
        Assert.True(window.profilePanel!.ActiveSelf);
        Assert.Equal("5F2A9C", window.profileIdText!.Text);
        Assert.Equal(CloudManagerWindow.OnlineKey, window.connectionStatusText!.Text);
        Assert.Equal(window.onlineStatusColor, window.connectionStatusText.Color);
        Assert.False(window.connectButton!.Owner.ActiveSelf);
        Assert.True(window.linkFacebookButton!.ActiveSelf);
        Assert.True(window.downloadCloudSaveButton!.Owner.ActiveSelf);
        Assert.False(window.loadingPanel!.ActiveSelf);

        window.OnCopyPlayerIdClick();
        Assert.Equal("5F2A9C", Host.Device.Clipboard.Text);
        // There is no Settle between this click and the checks, so the panels must swap inside the
        // call. The scripted account clears its profile before it raises OnLogout, so a handler
        // that reads Profile already finds null.
        window.OnLogoutClick();
        Assert.True(window.loginPanel.ActiveSelf);
        Assert.False(window.profilePanel.ActiveSelf);
        Assert.Equal(1, _account.Logouts);
    }

    [Theory]
    [InlineData("device", "success")]
    [InlineData("device", "timeout")]
    [InlineData("device", "rejected")]
    [InlineData("social", "success")]
    [InlineData("social", "unknown")]
    [InlineData("social", "rejected")]
    public void PlayNowAndTheSocialLoginCloseTheWindowOnlyOnSuccessAndEveryFailureSaysSo(string way, string outcome)
    {
        var window = Open();
        // Both promises exist from construction, so the one belonging to the chosen way can be
        // picked before the click and settled by shared code below.
        var answer = way == "device" ? _account.DeviceLogin : _link.SocialLogin;
        if (way == "device")
        {
            window.OnPlayNowClick();
        }
        else
        {
            window.OnLoginToFacebookButtonClick();
        }

        // The answer is still pending here, so this proves that the loading panel appears with the
        // click and not with the result.
        Assert.True(window.loadingPanel!.ActiveSelf);
        switch (outcome)
        {
            case "success":
                answer.Resolve(CloudActionResult.Success);
                break;
            case "rejected":
                answer.Reject(new CloudRequestException("PLAYFAB: Empty payload!"));
                break;
            default:
                answer.Resolve(outcome == "timeout" ? CloudActionResult.Timeout : CloudActionResult.UnknownError);
                break;
        }

        Settle();
        // Success closes the window and leaves its loading panel active; a failure does the
        // reverse and shows the lost-connection message. For example, "social" with "unknown"
        // resolves to UnknownError: the window stays shown, the loading panel is off and the
        // pop-up carries ConnectionLostKey, just as for a rejected promise.
        Assert.Equal(outcome != "success", window.IsShown);
        Assert.Equal(outcome == "success", window.loadingPanel.ActiveSelf);
        Assert.Equal(outcome == "success" ? null : CloudManagerWindow.ConnectionLostKey, ShownMessage());
    }

    [Theory]
    [InlineData("success", null)]
    [InlineData("refused", CloudManagerWindow.NameRefusedKey)]
    [InlineData("rejected", CloudManagerWindow.ConnectionLostKey)]
    public void ARenameTakesThreeToTwelveCharactersAndARefusalSaysSo(string outcome, string? message)
    {
        _account.LogIn("P1", "Miner");
        var window = Open();
        window.OnChangeNameClick();
        Settle();
        var entry = Get<EnterTextWindow>();
        Assert.Equal(12, entry.textField!.CharacterLimit);
        Assert.Equal("Miner", entry.textField.Text);
        Assert.Equal(CloudManagerWindow.EnterNameKey, entry.title!.Text);

        // Two characters are one short of the minimum, so confirming must keep the entry window
        // open and show the toast.
        entry.textField.Text = "Ab";
        entry.OnConfirmClick();
        Settle();
        Assert.True(entry.IsShown);
        Assert.Equal(EnterTextWindow.TooShortKey, Get<PopUpMessage>().messageText!.Text);

        entry.textField.Text = "Digger";
        entry.OnConfirmClick();
        Settle();
        // The list holds one name, which also proves that the earlier "Ab" never reached the
        // account.
        Assert.Equal(["Digger"], _account.Names);
        Assert.True(window.loadingPanel!.ActiveSelf);
        // A refusal arrives as a resolved promise with a result other than Success, a lost
        // connection as a rejected one. The window has to handle both routes, and they lead to
        // different messages.
        switch (outcome)
        {
            case "success":
                _account.Rename.Resolve(SetDisplayNameResult.Success);
                break;
            case "refused":
                _account.Rename.Resolve(SetDisplayNameResult.UnknownError);
                break;
            default:
                _account.Rename.Reject(new CloudRequestException("Not connected"));
                break;
        }

        // The three outcomes end in the same panels and differ in the pop-up alone; a null message
        // means that no pop-up is shown.
        Settle();
        Assert.False(window.loadingPanel.ActiveSelf);
        Assert.True(window.profilePanel!.ActiveSelf);
        Assert.Equal(message, ShownMessage());
    }

    [Fact]
    public void TheRenameIsOfferedOnlyWhileConnected()
    {
        // The profile is set while Connected is false, so the window counts as logged in but
        // offline. The click must then neither open the name entry nor send a name.
        _account.LogIn("P1", "Miner", connected: false);
        var window = Open();

        window.OnChangeNameClick();
        Settle();

        Assert.Empty(_account.Names);
        Assert.DoesNotContain(Manager.GetWindowStack(), w => w is EnterTextWindow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADownloadIsConfirmedThenEveryWindowClosesAndTheCloudCopyReplacesTheSaveKeepingABackup(bool accept)
    {
        // The order matters: the save with 42 credits is written first and its raw text kept as
        // the cloud copy, then the local save is overwritten with 1. The two amounts later tell
        // which save is in the storage.
        var cloud = SaveWith(42);
        SaveWith(1);
        _account.LogIn("P1", "Miner");
        var window = Open();

        window.OnDownloadCloudSaveClick();
        _account.CloudCopy.Resolve(cloud);
        Settle();
        var confirm = Get<SyncCloudSaveWindowPopUp>();
        // The start and the end of the text are compared and the part between them is left open,
        // so the test does not depend on how the age of the save is worded.
        Assert.StartsWith(SyncCloudSaveWindowPopUp.SavedKey + " ", confirm.saveTimestampText!.Text, StringComparison.Ordinal);
        Assert.EndsWith("#ago", confirm.saveTimestampText.Text, StringComparison.Ordinal);
        if (accept)
        {
            confirm.OnSyncCloudSaveClick();
        }
        else
        {
            confirm.HandleCloseButtonClick();
        }

        Settle();
        Assert.False(window.loadingPanel!.ActiveSelf);
        Assert.Equal(!accept, window.IsShown);
        // Accepting loads the cloud copy, so the wallet reads 42; closing the confirmation leaves
        // the local 1.
        Assert.Equal(accept ? 42 : 1, _storage.Load<Wallet>()!.rubyCredits);
        var backups = Preferences.Keys.Where(k => k.StartsWith(CloudSaveBackup.ReplacedSavePrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(accept ? 1 : 0, backups.Count);
        if (accept)
        {
            // Loading the backup into the storage shows that it is a readable copy of the replaced
            // save, with its 1 credit, and not merely a key with the right prefix.
            _storage.LoadRawSave(Preferences.GetString(backups[0])!);
            Assert.Equal(1, _storage.Load<Wallet>()!.rubyCredits);
        }
    }

    [Theory]
    [InlineData("empty", CloudManagerWindow.NotFoundKey)]
    [InlineData("nothing", CloudManagerWindow.NotFoundKey)]
    [InlineData("unreadable", CloudManagerWindow.NotFoundKey)]
    [InlineData("never written", CloudManagerWindow.NotFoundKey)]
    [InlineData("backend error", CloudManagerWindow.ConnectionLostKey)]
    public void AMissingCloudCopyIsNotFoundWhileAFailedReadIsALostConnection(string copy, string message)
    {
        SaveWith(1);
        _account.LogIn("P1", "Miner");
        var window = Open();

        window.OnDownloadCloudSaveClick();
        // Three of the cases resolve normally with null, empty or unreadable text, so the window
        // must judge the content itself. The other two reject, and the exception type decides
        // between not found and a lost connection.
        switch (copy)
        {
            case "never written":
                _account.CloudCopy.Reject(new CloudDataNotFoundException("Cannot get data with key save_data"));
                break;
            case "backend error":
                _account.CloudCopy.Reject(new CloudRequestException("The service is unavailable"));
                break;
            default:
                _account.CloudCopy.Resolve(copy switch { "empty" => string.Empty, "nothing" => null, _ => "not a save" });
                break;
        }

        Settle();
        Assert.Equal(message, ShownMessage());
        Assert.False(window.loadingPanel!.ActiveSelf);
        // The local save must come through each of these failures unchanged.
        Assert.Equal(1, _storage.Load<Wallet>()!.rubyCredits);
    }

    /// <summary>
    /// Replaces the wallet in the storage, writes it to disk and returns the raw save text, the
    /// form in which a cloud copy is handed to the window. The last call decides what the local
    /// save holds.
    /// </summary>
    private string SaveWith(int credits)
    {
        _storage.Save(new Wallet { rubyCredits = credits });
        _storage.WriteSaveToDisk();
        return _storage.GetRawCompressedSave();
    }

    /// <summary>
    /// Shows the window with the scripted modules as its arguments and lets it settle, so callers
    /// get a window that is ready to read and click.
    /// </summary>
    private CloudManagerWindow Open()
    {
        Manager.Show<CloudManagerWindow, CloudManagerWindow.Args>(new CloudManagerWindow.Args(_account, _link));
        Settle();
        return Get<CloudManagerWindow>();
    }

    /// <summary>
    /// Looks for a pop-up that is still shown, since the stack may also hold hidden ones. The
    /// result is null when there is none, which the tests use to state that no message appeared.
    /// </summary>
    private string? ShownMessage() =>
        Manager.GetWindowStack().OfType<PopUpWindow>().FirstOrDefault(w => w.IsShown)?.messageText?.Text;
}
