using Engine;
using Plinth.Core;

namespace Plinth.Tests.LiveOps;

/// <summary>A reward that records its grants by name; a held one stays pending until the test settles it.</summary>
public sealed class TestReward : DataAsset, IReward
{
    public string rewardName = string.Empty;

    public int amount = 1;

    public bool fail;

    public static List<string> Granted { get; } = new();

    /// <summary>When set, grants stay pending on this promise.</summary>
    public static Promise? Held { get; set; }

    public SpriteLink Icon => new();

    public static void Reset()
    {
        Granted.Clear();
        Held = null;
    }

    public bool IsAvailable() => true;

    public string GetDescription() => rewardName;

    public BigNumber GetAmount() => amount;

    public IPromise AddReward()
    {
        if (fail)
        {
            return Promise.Rejected(new InvalidOperationException("cannot grant " + rewardName));
        }

        Granted.Add(rewardName);
        return Held ?? Promise.Resolved();
    }
}
