using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Screens;

/// <summary>
/// The start of play's word about a saved game that could not be read (its file damaged, empty or of a newer build's
/// format, or the save inside it damaged): the player learns at once what happened, that nothing was deleted and where
/// it is kept, and what the game goes on from. The cloud copy is what a lost game falls back to: the start-up adopts
/// it when the device has no game left, and otherwise the window offers it when the account has one.
/// </summary>
public static class DamagedSaveNotice
{
    public const string Damaged = "The saved game could not be read: its file is damaged.";
    public const string Empty = "The saved game could not be read: its file is empty.";
    public const string TooLarge = "The saved game could not be read: its file is far larger than any save.";
    public const string Linked = "The saved game was not read: its file is a link to a file elsewhere, which the game does not follow.";
    public const string NewerFormat = "The saved game was made by a newer version of Brannock, which this version cannot read.";
    public const string SaveDamaged = "The saved game could not be read: it is damaged.";
    public const string BackupToo = "Its backup copy could not be read either.";
    public const string KeptInData = "Nothing was deleted: it is kept in the game's data.";
    public const string KeptOne = "Nothing was deleted: it is kept in the game's data folder as";
    public const string KeptMany = "Nothing was deleted: they are kept in the game's data folder as";
    public const string NotMoved = "It could not be moved aside, so it is left as it is and nothing is saved this time.";
    public const string UpdateHint = "Update the game to go on with it.";
    public const string FromBackup = "The game goes on from the copy saved before it.";
    public const string FromCloud = "The game goes on from your cloud save.";
    public const string NewGame = "A new game starts.";
    public const string NewGameUntilCloud = "A new game starts; your cloud save is loaded as soon as the game reaches its service.";
    public const string CloudOffered = "Your cloud save can be loaded instead.";
    public const string CloudLater = "Once the game is online, the cloud button can load your cloud save.";

    /// <summary>
    /// Shows the window when the start found a save it could not read, and settles once the player has closed it (and
    /// answered the cloud copy's confirmation, when they chose to load it); none when every save read.
    /// </summary>
    public static IPromise<bool>? TryShow(IApp app, IWindowsManager windows)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(windows);
        var storage = app.Storage as SaveStorageManager;
        if (Describe(EngineHost.Current?.Device.Preferences, storage) is not { } damage)
        {
            return null;
        }

        var game = app.GetModule<IIdleGameModule>() as ICloudStartUpCheck;
        var auth = app.GetModule<ICloudAuthentication>();
        var done = Promise<bool>.Create();
        void Show(string outcome, string? cloudCopy)
        {
            var message = damage.WhatHappened + "\n\n" + outcome;
            EngineLog.LogWarning("Shown to the player: " + message.ReplaceLineEndings(" ").Replace("  ", " ", StringComparison.Ordinal));
            windows.Show<DamagedSaveWindow, DamagedSaveWindow.Args, bool>(new DamagedSaveWindow.Args(message, cloudCopy != null)).Then(
                load =>
                {
                    if (load && cloudCopy != null && storage != null)
                    {
                        CloudSaveBackup.OfferAndAdopt(windows, storage, cloudCopy).Done(taken => done.Resolve(taken));
                        return;
                    }

                    done.Resolve(false);
                },
                _ => done.Resolve(false));
        }

        var goesOn = damage.Restored ? FromBackup : NewGame;
        if (game?.Cloud is { AdoptedAtStartUp: true })
        {
            Show(FromCloud, null);
        }
        else if (game is { CloudCheckWaiting: true } && !damage.Restored)
        {
            Show(NewGameUntilCloud, null);
        }
        else if (auth is { LoggedIn: true } && storage != null)
        {
            auth.GetSaveStorageData().Then(
                text => Show(
                    !string.IsNullOrEmpty(text) && storage.GetSaveTimestamp(text) != 0 ? goesOn + " " + CloudOffered : goesOn,
                    !string.IsNullOrEmpty(text) && storage.GetSaveTimestamp(text) != 0 ? text : null),
                error => Show(error is CloudDataNotFoundException ? goesOn : goesOn + " " + CloudLater, null));
        }
        else
        {
            Show(auth == null ? goesOn : goesOn + " " + CloudLater, null);
        }

        return done;
    }

    /// <summary>What the start found damaged, in the player's words; none when the saved game read.</summary>
    internal static Damage? Describe(PreferenceFile? preferences, SaveStorageManager? storage)
    {
        var kept = preferences?.KeptAside ?? [];
        var main = kept.FirstOrDefault(k => k.Path == preferences!.FilePath);
        var backup = kept.FirstOrDefault(k => k.Path == preferences!.BackupPath);
        if (main == null && storage?.UnreadableSaveKey == null)
        {
            // The saved game read (a damaged backup or leftover alone costs the player nothing; the log has it).
            return null;
        }

        var words = new List<string>();
        if (main == null)
        {
            words.Add(SaveDamaged);
            words.Add(KeptInData);
        }
        else
        {
            words.Add(main.Damage switch
            {
                FileDamage.Empty => Empty,
                FileDamage.TooLarge => TooLarge,
                FileDamage.NewerFormat => NewerFormat,
                FileDamage.Link => Linked,
                _ => Damaged,
            });
            if (backup != null)
            {
                words.Add(BackupToo);
            }

            if (main.Damage == FileDamage.NewerFormat)
            {
                words.Add(UpdateHint);
            }

            if (main.KeptAs == null || backup is { KeptAs: null })
            {
                words.Add(NotMoved);
            }

            // The names on lines of their own: they are long, and a name broken across lines cannot be found.
            var moved = new[] { main, backup }.Where(k => k?.KeptAs != null).Select(k => Path.GetFileName(k!.KeptAs!)).ToList();
            if (moved.Count > 0)
            {
                words.Add("\n\n" + (moved.Count == 1 ? KeptOne : KeptMany) + "\n" + string.Join("\n", moved));
            }
        }

        var restored = main != null ? preferences!.RestoredFrom != null : storage!.UnreadableSaveRestored;
        return new Damage(string.Join(" ", words).Replace(" \n", "\n", StringComparison.Ordinal), restored);
    }

    /// <param name="WhatHappened">What could not be read and where it is kept.</param>
    /// <param name="Restored">Whether the game goes on from the copy saved before the damaged one.</param>
    internal sealed record Damage(string WhatHappened, bool Restored);
}
