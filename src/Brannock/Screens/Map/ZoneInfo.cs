/*
 * Fills one zone's card from the zone's state, its config and the game module. Each set-up goes
 * through OnSetUp, which runs Init and then loads the config; Show writes the card only once that
 * config has arrived. While the card is enabled, clock ticks repeat ShowRevenue alone, so the
 * other texts stay as they are until the next set-up. Presses of the prestige button leave as an
 * event, which MapWindow handles.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The map's card of one unlocked zone: icon, title, pending offline revenue (ticking with the clock), idle
/// production speed, prestige level and multiplier, and the way to the next prestige level when there is one.
/// </summary>
public class ZoneInfo : ElementFor<Zone>
{
    public const string PrestigeLevelKey = "#prestige_level";

    public Image? icon;

    public Button? prestigeButton;

    public RichText? offlineRevenue;

    public RichText? zoneName;

    public RichText? productionSpeed;

    public RichText? multipliers;

    public RichText? prestige;

    public IIdleGameModule? game;

    /// <summary>The tutorial's prestige hint: only on the card of the zone the player is in, whose prestige it leads to.</summary>
    public SceneObject? prestigeHint;

    private readonly ClockTicks _ticks;
    private bool _initialized;

    public ZoneInfo() => _ticks = new ClockTicks(_ => ShowRevenue());

    public event Action<Zone> OnPrestigeClick = static _ => { };

    public override void Init()
    {
        // OnSetUp calls Init on each set-up; without this guard a reused card would add another
        // listener and raise several events for one press.
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        base.Init();
        game ??= AppAccess.Current()?.GetModule<IIdleGameModule>();
        prestigeButton?.OnClick.AddListener(() =>
        {
            // Value is read at the press, so a reused card reports the zone it holds now.
            if (Value != null)
            {
                OnPrestigeClick(Value);
            }
        });
    }

    protected override void OnEnable() => _ticks.Follow();

    protected override void OnDisable() => _ticks.Leave();

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(Zone value)
    {
        Init();
        // Without a usable link the card keeps the texts it already had.
        if (value?.link is not { HasValue: true } link)
        {
            return;
        }

        link.Load(
            config =>
            {
                // The config may arrive after the card was destroyed or given another zone; a late
                // answer must not overwrite the newer one.
                if (!IsAlive || !ReferenceEquals(value, Value) || config == null)
                {
                    return;
                }

                Show(value, link, config);
            },
            e => EngineLog.LogError("Cannot show zone " + link + ": " + e.Message));
    }

    private void Show(Zone zone, ZoneConfigLink link, ZoneConfig config)
    {
        var localization = AppLocalization.Current;
        var level = zone.prestige?.level ?? 0;
        prestigeButton?.Owner.SetActive(config.prestige.HasLevelAbove(level));
        prestigeHint?.SetActive(link.Equals(game?.GetActiveZone()));
        icon.SetSpriteAsync(config.icon);
        SetText(zoneName, localization.GetText(link.GetName() + "_title"));
        ShowRevenue();
        // Levels count from 0 but are shown from 1, so level 0 reads as 1.
        SetText(prestige, localization.GetText(PrestigeLevelKey, level + 1));
        // Below 1000 the fractional speed is shown with two decimals, so slow zones don't lose
        // their fraction.
        var speed = zone.idleProductionSpeed.Value < 1000
            ? zone.idleProductionSpeedFloat.ToDecimalText("0.00")
            : zone.idleProductionSpeed.ToString();
        SetText(productionSpeed, localization.GetText(FracturedBigNumber.PRODUCTION_SPEED, speed));
        var levels = config.prestige.levels;
        // A level outside the table counts as 1: with three entries, level 2 reads the last and
        // level 3 gives 1.
        var multiplier = level >= 0 && level < levels.Length ? levels[level].multiplier : 1f;
        SetText(multipliers, multiplier.ToMultiplierString());
    }

    private void ShowRevenue()
    {
        if (Value?.link is { } link && game != null)
        {
            SetText(offlineRevenue, game.GetOfflineRevenue(link, false).Amount.ToString());
        }
    }

    private static void SetText(RichText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
