using Engine;

namespace Plinth.Utils.UI;

/// <summary>
/// A moving bar with a damage bar behind it: after a hit the damage bar waits half a second at the old value, then
/// closes the gap to the new one by 5 x the frame's delta of the remaining distance each frame (game time).
/// </summary>
public class HpBar : MovingProgressBar
{
    public const float DamageDelay = 0.5f;

    public MovingProgressBar? damageBar;

    public float damagedHp;

    public float currentHp;

    public float delay;

    /// <summary>Starts the damage animation from <paramref name="currentHp"/> (before the hit) to <paramref name="damagedHp"/>.</summary>
    public void ReportDamage(float damagedHp, float currentHp)
    {
        this.damagedHp = damagedHp;
        this.currentHp = currentHp;
        damageBar?.SetUp(currentHp);
        delay = DamageDelay;
    }

    protected override void OnUpdate()
    {
        var delta = Time.DeltaTime;
        if (delay > 0f)
        {
            delay -= delta;
        }

        if (delay <= 0f)
        {
            currentHp += (damagedHp - currentHp) * Math.Clamp(5f * delta, 0f, 1f);
            damageBar?.SetUp(currentHp);
        }
    }
}
