using System.Globalization;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// One row of an upgrade preview: a stat's name and icon, its value now and the change the upgrade brings. A unit that
/// is a text key ("#...") is a format whose {0} is the number, so each language places and spells its own unit; any
/// other unit ("/s") is appended as it stands.
/// </summary>
public class DeltaInfo : Element
{
    public RichText? baseValueText;

    public RichText? deltaValueText;

    public RichText? nameText;

    public Color positiveDeltaColor = new(0f, 1f, 0f, 1f);

    public Color negativeDeltaColor = new(1f, 0f, 0f, 1f);

    public Color constantDeltaColor = new(1f, 1f, 1f, 1f);

    public GenericImage icon = new();

    /// <summary>
    /// Units of stats that get better as they go down (a production time): a drop is shown in the good colour, a
    /// rise in the warning one.
    /// </summary>
    public string[] lowerIsBetter = [];

    public void SetUp(ValueDelta value)
    {
        var localization = AppAccess.Current()?.GetModule<ILocalizationManager>() ?? AppLocalization.Current;
        var postFix = value.postFix ?? string.Empty;
        string WithUnit(string number) => postFix.StartsWith('#') ? localization.GetText(postFix, number) : number + postFix;
        if (baseValueText != null)
        {
            baseValueText.Text = WithUnit(value.IsBigNumber ? value.baseValue.ToString() : Format(value.baseFloatValue));
        }

        // A stat without an icon hides the slot rather than showing the blank picture under it.
        var hasIcon = value.icon is { IsEmpty: false };
        if (hasIcon)
        {
            icon.Value?.SetSprite(value.icon!);
        }

        if (icon.HasValue)
        {
            icon.SetActive(hasIcon);
        }

        if (deltaValueText != null)
        {
            // A stat the upgrade leaves as it is shows no change rather than a "+0".
            deltaValueText.Text = value.reachedMaxLevel
                ? localization.GetText("#max")
                : value.Type == ValueDelta.DeltaType.Constant
                    ? string.Empty
                    : WithUnit(value.Sign + (value.IsBigNumber ? value.Delta.ToString() : Format(value.FloatDelta)));
            var downIsGood = !value.reachedMaxLevel && Array.IndexOf(lowerIsBetter ?? [], postFix) >= 0;
            deltaValueText.Color = value.Type switch
            {
                ValueDelta.DeltaType.Positive => downIsGood ? negativeDeltaColor : positiveDeltaColor,
                ValueDelta.DeltaType.Negative => downIsGood ? positiveDeltaColor : negativeDeltaColor,
                _ => constantDeltaColor,
            };
        }

        if (nameText != null)
        {
            nameText.Text = localization.GetText(value.name ?? string.Empty);
        }
    }

    private static string Format(float value) => value.ToDecimalText("0.00");
}
