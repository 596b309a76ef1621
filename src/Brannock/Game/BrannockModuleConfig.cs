using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Notifications;

namespace Brannock.Core;

/// <summary>The game module's config: the idle game's config, the auto-switch booster and the pause notifications.</summary>
public class BrannockModuleConfig : ModuleConfig
{
    public GameConfigLink gameConfig = new();

    /// <summary>Each of its active boosters stands for one automatic switch to the next planet.</summary>
    public BoosterTargetLink autoWorkplaceSwitchBooster = new();

    public Notifications notifications = new();

    [Serializable]
    public class Notifications
    {
        /// <summary>The planet will be emptied.</summary>
        public NotificationLink workPlaceCleared = new();

        /// <summary>The planet produces nothing.</summary>
        public NotificationLink noSupervisors = new();

        public long noSupervisorsDelay = 300;

        /// <summary>A longer planet-emptied delay schedules nothing.</summary>
        public long maxNotificationDelay = long.MaxValue;
    }
}
