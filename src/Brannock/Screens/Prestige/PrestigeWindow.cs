using System.Globalization;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// A zone's current and next prestige level: revenue multipliers, the price, the reward and how many levels are
/// reached. The answer is true when the player takes the next level and can pay it; the window pays nothing, its
/// opener does. Closed any way, it answers false.
/// </summary>
[AddrSingleton]
public class PrestigeWindow : ChoiceWindow<IPrestigeController>
{
    public const string RevenueKey = "#revenue_x";

    public PriceView? price;

    public ImageFillProgressBar? prestigeProgress;

    public RichText? currentMultiplier;

    public RichText? nextMultiplier;

    public Image? fundsIcon;

    public RichText? rewardTxt;

    public Image? rewardIcon;

    /// <summary>The row of the reward; hidden for a level that gives none, rather than an empty band.</summary>
    public SceneObject? rewardHolder;

    public bool prestigeChangeVisuals;

    public Image? currentPrestigeImage;

    public Image? nextPrestigeImage;

    public List<SpriteLink> activePrestigeImages = new();

    public List<SpriteLink> notActivePrestigeImages = new();

    private IPrestigeController? _prestige;
    private RewardLink? _rewardShown;

    public IPrestigeController? Prestige => _prestige;

    public override void OnStartShowing(IPrestigeController arguments)
    {
        base.OnStartShowing(arguments);
        _prestige = arguments;
        if (arguments == null)
        {
            EngineLog.LogError("The prestige window was shown without a prestige track.");
            return;
        }

        var next = arguments.GetNextPrestige();
        var current = arguments.GetCurrentPrestige();
        var localization = AppLocalization.Current;
        SetText(currentMultiplier, localization.GetText(RevenueKey, Multiplier(current.multiplier)));
        SetText(nextMultiplier, localization.GetText(RevenueKey, Multiplier(next.multiplier)));
        if (prestigeChangeVisuals)
        {
            currentPrestigeImage.SetSpriteAsync(At(notActivePrestigeImages, current.level));
            nextPrestigeImage.SetSpriteAsync(At(activePrestigeImages, next.level));
        }
        else
        {
            ShowZonePlanet(arguments);
        }

        if (next.price != null)
        {
            price?.Init(next.price, OnGetPrestigeClick, 0f);
            fundsIcon.SetSpriteAsync(next.price.Icon);
        }

        prestigeProgress?.SetUp(current.level + 1, arguments.GetMaxLevel());
        ShowReward(next.reward);
    }

    public void OnGetPrestigeClick()
    {
        if (_prestige == null || Resolved)
        {
            return;
        }

        var next = _prestige.GetNextPrestige();
        if (next.price != null && next.price.CanAfford(0f))
        {
            Resolve(true);
            Hide();
            return;
        }

        PopUpMessage.ShowNoGold();
    }

    /// <summary>Without level pictures of its own, the window shows the planet of the zone the track belongs to.</summary>
    private void ShowZonePlanet(IPrestigeController prestige)
    {
        var game = AppAccess.Current()?.GetModule<IIdleGameModule>();
        var controller = game?.GetGameController<Plinth.Gravelmoor.IGame>();
        var zones = game?.GetState<Plinth.Gravelmoor.Model.GameState>()?.zones;
        if (controller == null || zones == null)
        {
            return;
        }

        foreach (var zone in zones)
        {
            if (zone.link is { HasValue: true } link && ReferenceEquals(controller.GetZonePrestige(link), prestige))
            {
                link.Load(
                    config =>
                    {
                        if (IsAlive && ReferenceEquals(_prestige, prestige) && config?.icon is { } icon)
                        {
                            currentPrestigeImage.SetSpriteAsync(icon);
                            nextPrestigeImage.SetSpriteAsync(icon);
                        }
                    },
                    _ => { });
                return;
            }
        }
    }

    private static string Multiplier(float multiplier) => multiplier.ToDecimalText("0.0");

    // A level without its picture shows none rather than failing the whole window.
    private static SpriteLink? At(List<SpriteLink> pictures, int level) => level >= 0 && level < pictures.Count ? pictures[level] : null;

    private void ShowReward(RewardLink? reward)
    {
        _rewardShown = reward;
        rewardHolder?.SetActive(reward is { HasValue: true });
        if (reward is not { HasValue: true })
        {
            SetText(rewardTxt, string.Empty);
            return;
        }

        reward.Load(
            loaded =>
            {
                if (!IsAlive || !ReferenceEquals(reward, _rewardShown) || loaded == null)
                {
                    return;
                }

                SetText(rewardTxt, "+" + loaded.GetDescription());
                rewardIcon.SetSpriteAsync(loaded.Icon);
            },
            e => EngineLog.LogError("Cannot show the prestige reward " + reward + ": " + e.Message));
    }

    private static void SetText(RichText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
