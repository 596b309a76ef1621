/*
 * Points at one DailyRewardConfig asset; the manager's config lists these links as its cycle.
 */
using Plinth.Core;

namespace Plinth.DailyReward;

public class DailyRewardLink : LinkToScriptable<DailyRewardConfig>;
