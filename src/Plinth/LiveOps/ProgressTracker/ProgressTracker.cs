/*
 * Start-up runs GetInitPromise and then Begin, which index the definitions, load or create the
 * records and start the first sync. The working state is localData: increments change its records
 * in place, a granted claim swaps one record, and a download or a loaded save swaps the whole
 * object. Public increments change the record first and then call SyncData, which compares
 * checksum and total with the backend and downloads or uploads. Both claim methods share Claim,
 * which adds back what was earned while the request was out. Whether a sync starts, queues or may
 * overwrite local records depends on _sync, _followUp, _changes and lastSyncTime together.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;
using Sdk.GameBackend;

namespace Plinth.ProgressTracker;

/// <summary>
/// Quests and achievements: keeps the player's records in the save, adds progress, keeps them in step with the
/// backend's stored copy and asks the backend to grant rewards. Only one sync runs at a time, and increments made
/// while a sync or a claim is out are never lost to its reply. A component on the module's object that implements
/// <see cref="IProgressRestoreHandler"/> names the progress a first start begins with.
/// </summary>
[Configurable(typeof(ProgressTrackerConfig))]
[DependsOnModules(typeof(ICloudScriptManager), typeof(ICloudConfigManager), typeof(IWalletManager))]
[RegisteredModule]
public class ProgressTracker : BehaviourModule, IProgressTracker
{
    public const float SyncThrottleSeconds = 3f;
    public const float StartUpSyncTimeoutSeconds = 10f;
    public const string LogPrefix = "QUEST MANAGER: ";

    /// <summary>
    /// Set in GetInitPromise; SyncData and Claim use it without a null check, so neither may run
    /// before that.
    /// </summary>
    private ICloudScriptManager? cloudScriptManager;
    private ICloudConfigManager? cloudConfigManager;
    private IWalletManager? walletManager;
    /// <summary>
    /// A private copy of the module's asset, because the remote configuration is loaded into this
    /// object.
    /// </summary>
    private ProgressTrackerConfig config = new();
    private Dictionary<string, AchievementConfig> achievementConfigs = new(StringComparer.Ordinal);
    private Dictionary<string, QuestConfig> questConfigs = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced as a whole by LoadRecords and by an adopted download, so code that waits for a
    /// reply must read the field again instead of keeping the old object or its lists.
    /// </summary>
    private ProgressData localData = new();
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, which passes the throttle; assigning it
    /// again is how other methods let the next sync through at once.
    /// </summary>
    private float lastSyncTime = float.NegativeInfinity;
    /// <summary>
    /// Non-null exactly while a sync is out; every path through the reply has to reach Finish, or
    /// later calls would only queue behind it.
    /// </summary>
    private IPromise? _sync;
    /// <summary>
    /// Shared by all callers that ask while a sync is out, and settled by Finish.
    /// </summary>
    private Promise? _followUp;
    /// <summary>
    /// Counts applied increments. SyncData compares it with its value at the start to see whether a
    /// downloaded copy would wipe out newer progress.
    /// </summary>
    private int _changes;

    // One claim per record at a time; what is added to that record meanwhile is added again to the granted record.
    private readonly Dictionary<string, ClaimInFlight> _claims = new(StringComparer.Ordinal);

    /// <summary>
    /// Raised for an applied increment and for a record granted by a claim, but not when a download
    /// or a loaded save replaces all records. The empty default handler lets it be invoked without
    /// a null check.
    /// </summary>
    public event Action<AchievementData> OnAchievementUpdated = static _ => { };

    public event Action<QuestData> OnQuestUpdated = static _ => { };

    private float RealTime => (float)Host.Time.UnscaledTime;

    /// <summary>
    /// Records without a definition are left out. The sequence is lazy: it filters while being
    /// enumerated, over the list held at the time of the call, so adding a record to that list
    /// during enumeration throws. Take a copy before doing anything that may sync.
    /// </summary>
    public IPromise<IEnumerable<(AchievementConfig Config, AchievementData Data)>> GetAchievements() =>
        Promise<IEnumerable<(AchievementConfig, AchievementData)>>.Resolved(localData.achievements.Where(a => achievementConfigs.ContainsKey(a.id)).Select(a => (achievementConfigs[a.id], a)));

    public IPromise<IEnumerable<(QuestConfig Config, QuestData Data)>> GetQuests() =>
        Promise<IEnumerable<(QuestConfig, QuestData)>>.Resolved(localData.quests.Where(q => questConfigs.ContainsKey(q.id)).Select(q => (questConfigs[q.id], q)));

    /// <summary>
    /// The promise tells only that a record with this id exists. It resolves without waiting for
    /// the sync, and a throttled sync leaves the progress in localData for a later call to send.
    /// </summary>
    public IPromise IncrementAchievement(string id, int amount)
    {
        if (FindAchievementData(id) == null)
        {
            return Promise.Rejected(new KeyNotFoundException(id));
        }

        IncrementLocalAchievement(id, amount);
        SyncData();
        return Promise.Resolved();
    }

    /// <summary>
    /// Resolves even when the quest takes no progress, for example because it is already completed;
    /// only an id without a record is rejected.
    /// </summary>
    public IPromise IncrementQuest(string id, int amount)
    {
        if (FindQuestData(id) == null)
        {
            return Promise.Rejected(new KeyNotFoundException(id));
        }

        IncrementLocalQuest(id, amount);
        SyncData();
        return Promise.Resolved();
    }

    public void IncrementLocalQuest(string id, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        // Noted before the status check on purpose. A quest being claimed is usually completed and
        // refuses progress below, yet the amount belongs to the granted record. With target 5,
        // progress 5 and a claim out, adding 2 leaves the local record at 5 and has Claim replay 2
        // after the grant.
        if (_claims.TryGetValue(QuestKey(id), out var claim))
        {
            claim.Added += amount;
        }

        if (GetQuestConfig(id) == null)
        {
            LogError("Cannot increment quest with id '" + id + "'! Doesn't exist");
            return;
        }

        // Reading the status can change the record: a claimed repeatable quest has its claim
        // cleared here and reads as Active, so it takes the amount.
        if (!TryGetQuest(id, out var data, out var quest) || data.GetStatus(quest) != ProgressItemStatus.Active)
        {
            return;
        }

        // Progress stops at the target and the excess is dropped: 4 of 5 plus 3 gives 5, not 7.
        data.progress = Math.Min(data.progress + amount, quest.targetAmount);
        _changes++;
        OnQuestUpdated(data);
    }

    /// <summary>
    /// Returns true only when the amount was applied; zero, a negative amount, or a missing
    /// definition or record changes nothing and raises no event.
    /// </summary>
    public bool IncrementLocalAchievement(string id, int amount)
    {
        if (amount <= 0 || !TryGetAchievement(id, out var data, out var ladder))
        {
            return false;
        }

        // The amount goes both to the present record and to the claim, since the granted record
        // that replaces the present one was made without it.
        if (_claims.TryGetValue(AchievementKey(id), out var claim))
        {
            claim.Added += amount;
        }

        data.AddProgress(ladder, amount);
        _changes++;
        OnAchievementUpdated(data);
        return true;
    }

    public IPromise ClaimQuestReward(string id)
    {
        var local = FindQuestData(id);
        if (local == null)
        {
            return Promise.Rejected(new KeyNotFoundException(id));
        }

        // The lambda runs only for an accepted reply. It puts the granted quest in place first and
        // hands back the replay, so that the replayed amount lands on the new record.
        return Claim<ClaimQuestRewardResponse>(QuestKey(id), "ClaimQuestReward", local, static r => r.code, granted =>
        {
            UpdateQuest(id, granted.quest);
            return (granted.wallet, amount => IncrementLocalQuest(id, amount));
        });
    }

    public IPromise ClaimAchievementReward(string id)
    {
        var local = FindAchievementData(id);
        if (local == null)
        {
            return Promise.Rejected(new KeyNotFoundException(id));
        }

        return Claim<ClaimAchievementRewardResponse>(AchievementKey(id), "ClaimAchievementReward", local, static r => r.code, granted =>
        {
            UpdateAchievement(id, granted.achievement);
            return (granted.wallet, amount => IncrementLocalAchievement(id, amount));
        });
    }

    /// <summary>
    /// Not a pure read: for a claimed repeatable quest the first call clears the claim and gives
    /// Active, and the next may give OnCooldown. Unknown ids are also logged as errors on each
    /// call.
    /// </summary>
    public ProgressItemStatus GetQuestStatus(string id) =>
        TryGetQuest(id, out var data, out var quest) ? data.GetStatus(quest) : ProgressItemStatus.Obsolete;

    public ProgressItemStatus GetAchievementStatus(string id) =>
        TryGetAchievement(id, out var data, out var ladder) ? data.GetStatus(ladder) : ProgressItemStatus.Obsolete;

    public void RefreshCredits() => walletManager?.Refresh();

    /// <summary>The time until a quest's cooldown ends; zero when it has none or it has passed.</summary>
    public TimeSpan GetQuestCooldown(QuestData quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (quest.unlockTimestamp == 0)
        {
            return TimeSpan.Zero;
        }

        // The application clock, as the cooldowns are set from it: the device's own time may differ.
        var now = App.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // A passed cooldown would be negative and is held at zero: an unlock at 1000 read at 1300
        // gives 0, not -300 seconds.
        return TimeSpan.FromSeconds(Math.Max(0L, quest.unlockTimestamp - now));
    }

    public QuestConfig? GetQuestConfig(string? id) => id != null && questConfigs.TryGetValue(id, out var c) ? c : null;

    public AchievementConfig? GetAhievementConfig(string? id) => id != null && achievementConfigs.TryGetValue(id, out var c) ? c : null;

    public QuestData? FindQuestData(string id) => localData.quests.Find(q => string.Equals(q.id, id, StringComparison.Ordinal));

    public AchievementData? FindAchievementData(string id) => localData.achievements.Find(a => string.Equals(a.id, id, StringComparison.Ordinal));

    /// <summary>
    /// Use the out values only after true. On false data is null, and quest is null as well when
    /// the definition is what is missing.
    /// </summary>
    public bool TryGetQuest(string id, out QuestData data, out QuestConfig quest)
    {
        data = null!;
        quest = GetQuestConfig(id)!;
        if (quest == null)
        {
            LogError("Cannot find Quest config with id '" + id + "'!");
            return false;
        }

        data = FindQuestData(id)!;
        if (data == null)
        {
            LogError("Cannot find Quest data with id '" + id + "'!");
            return false;
        }

        return true;
    }

    public bool TryGetAchievement(string id, out AchievementData data, out AchievementConfig ladder)
    {
        data = null!;
        ladder = GetAhievementConfig(id)!;
        if (ladder == null)
        {
            LogError("Cannot find Achievement config with id '" + id + "'!");
            return false;
        }

        data = FindAchievementData(id)!;
        if (data == null)
        {
            LogError("Cannot find Achievement data with id '" + id + "'!");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Keeps the records and the backend's copy in step. The backend's copy is fetched when the local total is not
    /// ahead of a non-zero backend total, and adopted when it is not smaller and nothing changed locally meanwhile;
    /// a local total ahead (by one too) is sent.
    /// </summary>
    public IPromise SyncData()
    {
        // Asked for while one is out: what changes meanwhile goes with one more sync right after it.
        if (_sync != null)
        {
            return _followUp ??= Promise.Create();
        }

        // A throttled call resolves without sending anything, and no later sync is scheduled for
        // it; the changes wait in localData for the next call that passes.
        if (RealTime - lastSyncTime < SyncThrottleSeconds)
        {
            return Promise.Resolved();
        }

        lastSyncTime = RealTime;
        // Done before the checksum and total are taken, so that records for newly added
        // definitions are part of the comparison.
        AddMissingRecords();
        var result = Promise.Create();
        _sync = result;
        var changesAtStart = _changes;
        // Clears _sync before resolving, because a callback on the promise may call SyncData
        // again. A queued request gets a real second sync only if increments were applied
        // meanwhile and the summary call succeeded; otherwise it is just resolved, which avoids
        // repeating at once against a backend that did not answer.
        void Finish(bool reached = true)
        {
            _sync = null;
            result.Resolve();
            if (_followUp is { } next)
            {
                // Emptied before the nested SyncData, so that requests made during that sync get a
                // follow-up of their own.
                _followUp = null;
                if (reached && _changes != changesAtStart)
                {
                    lastSyncTime = float.NegativeInfinity;
                    SyncData().Always(next.Resolve);
                }
                else
                {
                    next.Resolve();
                }
            }
        }

        cloudScriptManager!.ExecuteCloudScript<GetSummaryResponse>("GetProgressSummary", null!, false, false).Done(reply =>
        {
            try
            {
                // Equal checksums mean there is nothing to move. A failed summary call ends here
                // too, with reached false.
                if (reply.Code != CloudScriptResponseCode.OK || reply.Result == null || reply.Result.md5 == localData.CalculateChecksum())
                {
                    Finish(reply.Code == CloudScriptResponseCode.OK);
                    return;
                }

                var localProgress = CalculateTotalProgress(localData);
                // Reached only when the checksums differ. Local 12 against backend 12 downloads,
                // 13 against 12 uploads, and a backend total of 0 uploads even when the local
                // total is 0 as well.
                if (localProgress <= reply.Result.totalProgress && reply.Result.totalProgress != 0)
                {
                    Log("Getting progress from cloud...");
                    cloudScriptManager.ExecuteCloudScript<GetProgressDataResponse>("GetProgress", null!, false, false).Done(download =>
                    {
                        // An increment applied since the start is missing from the download, so
                        // the download is discarded and the follow-up, if one was asked for,
                        // compares again.
                        if (download.Code == CloudScriptResponseCode.OK && download.Result != null && _changes == changesAtStart)
                        {
                            var candidate = new ProgressData(download.Result.achievements, download.Result.quests);
                            // The total is worked out again from the received records by local
                            // rules, under which quests without a definition count nothing, so it
                            // can be lower than the total the summary stated.
                            if (CalculateTotalProgress(candidate) >= localProgress)
                            {
                                Log("Downloaded progress from cloud");
                                localData = candidate;
                            }
                        }

                        Finish();
                    });
                    return;
                }

                var upload = new GetProgressDataResponse { achievements = [.. localData.achievements], quests = [.. localData.quests], md5 = localData.CalculateChecksum(), totalProgress = localProgress };
                cloudScriptManager.ExecuteCloudScript<UploadProgressResponse>("UploadProgress", upload, false, false).Done(sent =>
                {
                    Log(sent.Code == CloudScriptResponseCode.OK ? "Uploaded local progress to cloud" : "Uploaded local progress to cloud failed: " + sent.Code);
                    Finish();
                });
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogError("SyncData error: " + e.Message);
                Finish();
            }
        });
        return result;
    }

    /// <summary>
    /// Measures how far a set of records has come, to choose the sync direction. Achievement steps
    /// of 10 (claimed) and 4 give 11 + 4 = 15; a quest with target 5, completed twice and now at 3,
    /// gives 3 + 2 * 5 = 13; together 28.
    /// </summary>
    public int CalculateTotalProgress(ProgressData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var total = 0;
        foreach (var achievement in data.achievements)
        {
            foreach (var step in achievement.steps)
            {
                // The extra 1 for a claimed step makes a granted reward raise the total even
                // though the progress stays the same.
                total += step.progress + (step.rewardClaimed ? 1 : 0);
            }
        }

        foreach (var quest in data.quests)
        {
            // A target is needed to weigh completed rounds, so a quest without a definition is
            // left out.
            if (GetQuestConfig(quest.id) is { } definition)
            {
                total += quest.progress + (quest.completedTimesAmount * definition.targetAmount);
            }
        }

        return total;
    }

    public override void Unload()
    {
        App.Boot.OnPaused -= Boot_OnPaused;
        if (App.Storage is { } storage)
        {
            storage.OnAfterLoad -= Storage_OnAfterLoad;
        }

        base.Unload();
    }

    protected override IPromise GetInitPromise()
    {
        var init = Promise.Create();
        cloudScriptManager = App.GetModule<ICloudScriptManager>();
        cloudConfigManager = App.GetModule<ICloudConfigManager>();
        walletManager = App.GetModule<IWalletManager>();
        var asset = GetModuleConfig<ProgressTrackerConfig>();
        config = asset == null ? new ProgressTrackerConfig() : Copy(asset);
        var configLoad = cloudConfigManager?.LoadConfig(config) ?? Promise.Resolved();
        // Both outcomes lead to Begin: when the remote configuration fails to load, start-up goes
        // on with the copied definitions.
        configLoad.Then(() => Begin(init), _ => Begin(init));
        return init;
    }

    /// <summary>
    /// The round trip through JSON gives a deep copy, which keeps the remote values out of the
    /// shared asset.
    /// </summary>
    private static ProgressTrackerConfig Copy(ProgressTrackerConfig asset) => Json.Deserialize<ProgressTrackerConfig>(Json.Serialize(asset)) ?? new ProgressTrackerConfig();

    /// <summary>
    /// The prefixes keep a quest and an achievement with the same id apart in _claims.
    /// </summary>
    private static string QuestKey(string id) => "quest:" + id;

    private static string AchievementKey(string id) => "achievement:" + id;

    /// <summary>
    /// Asks the backend to grant one record's reward. Nothing local changes before the reply; a second claim of the
    /// same record while one is out gets the running one's promise.
    /// </summary>
    private IPromise Claim<T>(string key, string function, object record, Func<T, int> replyCode, Func<T, (Wallet Wallet, Action<int> Replay)> adopt)
        where T : class
    {
        if (_claims.TryGetValue(key, out var running))
        {
            return running.Promise;
        }

        var result = Promise.Create();
        var claim = new ClaimInFlight(result);
        // Stored before the request goes out, so that a reply arriving during the call still finds
        // the entry to remove.
        _claims[key] = claim;
        cloudScriptManager!.ExecuteCloudScript<T>(function, record, true, false).Done(reply =>
        {
            // Removed first, whatever the reply says: a refused claim can then be tried again, and
            // the replay below is not counted into a claim that is over.
            _claims.Remove(key);
            if (Refused(reply.Code, reply.Result is { } r ? replyCode(r) : null, result))
            {
                return;
            }

            var (wallet, replay) = adopt(reply.Result!);
            walletManager?.ForceRefresh(wallet.rubyCredits);
            if (claim.Added > 0)
            {
                replay(claim.Added);
            }

            result.Resolve();
        });
        return result;
    }

    /// <summary>
    /// Returns true when it has rejected the promise, and the caller must stop. The checks go from
    /// the call itself, to a missing result, to the reply's own code, which has to be 200; after
    /// false the result is known to be non-null.
    /// </summary>
    private static bool Refused(CloudScriptResponseCode code, int? replyCode, Promise result)
    {
        if (code != CloudScriptResponseCode.OK)
        {
            result.Reject(new InvalidOperationException(code.ToString()));
            return true;
        }

        if (replyCode == null)
        {
            result.Reject(new InvalidOperationException("Invalid response"));
            return true;
        }

        if (replyCode != 200)
        {
            result.Reject(new InvalidOperationException(replyCode.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return true;
        }

        return false;
    }

    private void Begin(Promise init)
    {
        questConfigs = new(StringComparer.Ordinal);
        foreach (var quest in config.quests)
        {
            // With a duplicated id the first definition wins and the later one is only logged.
            if (!questConfigs.TryAdd(quest.id, quest))
            {
                LogError("Multiple quests with same id: " + quest.id);
            }
        }

        achievementConfigs = new(StringComparer.Ordinal);
        foreach (var achievement in config.achievements)
        {
            if (!achievementConfigs.TryAdd(achievement.id, achievement))
            {
                LogError("Multiple achievement with same id: " + achievement.id);
            }
        }

        if (!LoadRecords())
        {
            var fresh = localData;
            App.Ready.Then(() =>
            {
                // The first sync may already have adopted the backend's records, or a save may
                // have been loaded; restoring then would add progress on top of them, so it
                // happens only while the fresh object is still in use.
                if (ReferenceEquals(localData, fresh))
                {
                    RestoreData(fresh);
                }
            });
        }

        if (App.Storage is { } storage)
        {
            // Written with every save, not only at pause, and read again when another save is adopted.
            storage.RegisterState(() => localData);
            storage.OnAfterLoad -= Storage_OnAfterLoad;
            storage.OnAfterLoad += Storage_OnAfterLoad;
        }

        App.Boot.OnPaused += Boot_OnPaused;

        // Start-up goes on with the local records when the backend does not answer in time.
        var settled = false;
        // Called by both the sync and the timer; the flag lets the first one resolve init and
        // makes the second do nothing.
        void Settle()
        {
            if (!settled)
            {
                settled = true;
                init.Resolve();
            }
        }

        SyncData().Always(Settle);
        App.Timer?.WaitForUnscaled(StartUpSyncTimeoutSeconds).Always(Settle);
    }

    /// <summary>The saved records; none saved: a fresh record of every definition. Tells whether they were saved.</summary>
    private bool LoadRecords()
    {
        if (App.Storage is { } storage && storage.Exists<ProgressData>() && storage.Load<ProgressData>() is { } saved)
        {
            localData = saved;
            return true;
        }

        // Creates every quest, also those without autoStart, whereas AddMissingRecords later adds
        // only quests that start by themselves.
        localData = new ProgressData(config.achievements.Select(static a => a.CreateAchievement()), config.quests.Select(static q => q.CreateQuest()));
        return false;
    }

    /// <summary>
    /// Loaded records may differ from the backend's, so the next sync is freed from the throttle;
    /// none is started here.
    /// </summary>
    private void Storage_OnAfterLoad()
    {
        LoadRecords();
        lastSyncTime = float.NegativeInfinity;
    }

    /// <summary>
    /// Covers definitions added since the records were saved or downloaded. A quest without
    /// autoStart gets no record here, so its status reads as Obsolete.
    /// </summary>
    private void AddMissingRecords()
    {
        foreach (var quest in questConfigs.Values)
        {
            if (quest.autoStart && FindQuestData(quest.id) == null)
            {
                localData.quests.Add(quest.CreateQuest());
            }
        }

        foreach (var achievement in achievementConfigs.Values)
        {
            if (FindAchievementData(achievement.id) == null)
            {
                localData.achievements.Add(achievement.CreateAchievement());
            }
        }
    }

    private void UpdateQuest(string id, QuestData? quest)
    {
        // Searched again at reply time, because the list may have been replaced while the claim
        // was out. An id no longer present or a null record leaves everything as it is, without an
        // event.
        var index = localData.quests.FindIndex(q => q.id == id);
        if (index >= 0 && quest != null)
        {
            localData.quests[index] = quest;
            OnQuestUpdated(quest);
        }
    }

    private void UpdateAchievement(string id, AchievementData? achievement)
    {
        var index = localData.achievements.FindIndex(a => a.id == id);
        if (index >= 0 && achievement != null)
        {
            localData.achievements[index] = achievement;
            OnAchievementUpdated(achievement);
        }
    }

    private void Boot_OnPaused()
    {
        if (App.GetModule<INotificationsManager>() is { } notifications)
        {
            var now = App.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            foreach (var quest in localData.quests)
            {
                // Only cooldowns with more than 300 seconds left are announced: 3600 left is
                // scheduled, 300 is not.
                if (GetQuestConfig(quest.id) is { } definition && quest.GetStatus(definition, now) == ProgressItemStatus.OnCooldown && quest.unlockTimestamp - now > 300)
                {
                    notifications.ScheduleDefault("daily_quest_notification_msg", "daily_quest_notification_desc", quest.unlockTimestamp - now);
                }
            }
        }

        SaveCache();
    }

    private void SaveCache()
    {
        App.Storage?.Save(new ProgressChecksum { md5 = localData.CalculateChecksum() });
        App.Storage?.Save(localData);
    }

    // Not switched by the config's debug flag: quest errors always reach the log.
    private static void Log(string message) => EngineLog.Log(LogPrefix + message);

    private static void LogError(string message) => EngineLog.LogError(LogPrefix + message);

    /// <summary>
    /// A first start's records, given the progress the restore handler names for each, and then sent at once
    /// (the throttle does not hold back the restored progress).
    /// </summary>
    private void RestoreData(ProgressData freshData)
    {
        if (IsAlive && Owner.GetComponent<IProgressRestoreHandler>() is { } handler)
        {
            // Walks a copy, because each increment raises an event whose listeners may cause
            // records to be added to the list.
            foreach (var achievement in freshData.achievements.ToList())
            {
                // A finished ladder has currentStep past its last step, where there is no progress
                // to read, so the handler is given 0.
                var progress = achievement.currentStep < achievement.steps.Length ? achievement.steps[achievement.currentStep].progress : 0;
                handler.RestoreAchievements(achievement.id, progress, out var amount);
                // The handler's amount is added to the existing progress and does not replace it;
                // 0 or less changes nothing.
                IncrementLocalAchievement(achievement.id, amount);
            }

            foreach (var quest in freshData.quests.ToList())
            {
                handler.RestoreQuests(quest.id, quest.progress, out var amount);
                IncrementLocalQuest(quest.id, amount);
            }
        }

        lastSyncTime = float.NegativeInfinity;
        SyncData();
    }

    private sealed class ClaimInFlight(IPromise promise)
    {
        public IPromise Promise { get; } = promise;

        /// <summary>
        /// The sum of amounts noted while the claim is out; it is replayed only when the claim is
        /// granted.
        /// </summary>
        public int Added { get; set; }
    }

    /// <summary>The player's records, as saved and as the checksum is taken over.</summary>
    public class ProgressData
    {
        public List<AchievementData> achievements = [];
        public List<QuestData> quests = [];

        public ProgressData()
        {
        }

        public ProgressData(IEnumerable<AchievementData> achievements, IEnumerable<QuestData> quests)
        {
            // Null sequences, as a backend reply may hold, become empty lists. The lists are new
            // but the records in them are shared with the source.
            this.achievements = [.. achievements ?? []];
            this.quests = [.. quests ?? []];
        }

        public string CalculateChecksum() => ProgressDigest.Compute(this);
    }

    /// <summary>The checksum saved with the records.</summary>
    public class ProgressChecksum
    {
        public string md5 = string.Empty;
    }

    /// <summary>
    /// The checksum tells whether a sync has anything to do, and the total then tells which way the
    /// records go.
    /// </summary>
    public class GetSummaryResponse
    {
        public int totalProgress;
        public string md5 = string.Empty;
    }

    /// <summary>
    /// Used both ways: as the reply to a download, where only the two arrays are read, and as the
    /// body of an upload, where all fields are filled.
    /// </summary>
    public class GetProgressDataResponse
    {
        public AchievementData[] achievements = [];
        public QuestData[] quests = [];
        public int totalProgress;
        public string md5 = string.Empty;
    }

    public class UploadProgressResponse
    {
        public int code;
    }

    public class ClaimQuestRewardResponse
    {
        public int code;
        public QuestData? quest;
        public Wallet wallet;
    }

    public class ClaimAchievementRewardResponse
    {
        public int code;
        public AchievementData? achievement;
        public Wallet wallet;
    }
}
