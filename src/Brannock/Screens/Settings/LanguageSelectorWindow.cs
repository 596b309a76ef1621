/*
 * Rebuilds the language entries from the localization module whenever the window starts showing or
 * a button is tapped, then hands them to the button set.
 */
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>The offered languages, the current one framed; a tap switches the game's language and the window stays open.</summary>
public class LanguageSelectorWindow : Window
{
    public ElementSet? languageButtonSet;

    private readonly List<LanguageView> _languageViews = [];

    public IReadOnlyList<LanguageView> LanguageViews => _languageViews;

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        UpdateContnent();
    }

    public void UpdateContnent()
    {
        // Cleared before the module is looked up, so without one the list ends up empty rather
        // than stale.
        _languageViews.Clear();
        if (App.Core?.GetModule<ILocalizationManager>() is not { } localization)
        {
            return;
        }

        foreach (var language in localization.GetAvailableLanguages())
        {
            _languageViews.Add(new LanguageView(language, localization.GetLanguageIcon(language), language == localization.CurrentLanguage));
        }

        languageButtonSet?.SetUp<LanguageButton, LanguageView>(_languageViews, OnLanguageButtonClick);
    }

    public void OnLanguageButtonClick(ElementFor<LanguageView> button)
    {
        ArgumentNullException.ThrowIfNull(button);
        App.Core?.GetModule<ILocalizationManager>()?.SetLanguage(button.Value.Language);
        // The entries are immutable values holding their own current flag, so moving the frame
        // takes a rebuilt list.
        UpdateContnent();
    }
}
