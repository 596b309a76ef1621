/*
 * Fills the two labels of a workplace report. SetUp writes the current capacity directly, while
 * the title waits for the workplace's skin, whose name key is translated first and then inserted
 * into the translated title.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Screens;

/// <summary>The report of a cleared workplace: what it yielded and the name of the planet that is done.</summary>
public class WorkReportView : Behaviour
{
    public const string ReportKey = "#work_report";
    public const string TitleKey = "#work_done_title";

    public RichText? resourcesCollected;

    public RichText? title;

    public void SetUp(IWorkplace workplace)
    {
        ArgumentNullException.ThrowIfNull(workplace);
        var localization = AppLocalization.Current;
        if (resourcesCollected != null)
        {
            resourcesCollected.Text = localization.GetText(ReportKey, workplace.CurrentCapacity.ToString());
        }

        workplace.GetCurrentSkin<WorkplaceSkin>().Then(
            skin =>
            {
                // The skin may arrive after this view is gone, hence the IsAlive check. If loading
                // fails, the title keeps the text it had.
                if (IsAlive && title != null)
                {
                    title.Text = localization.GetText(TitleKey, localization.GetText(skin.workPlaceNameKey));
                }
            },
            e => EngineLog.LogWarning("The cleared planet's name is not known: " + e.Message));
    }
}
