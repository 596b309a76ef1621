/*
 * Enabling writes the text once and subscribes to language changes, each of which writes it again
 * until disabling unsubscribes.
 */
using Engine;
using Plinth.Core;

namespace Brannock.Views;

/// <summary>Shows a sheet text on the world text of its object, again whenever the language changes.</summary>
public class LocalizedWorldText : Behaviour
{
    public string key = string.Empty;

    private readonly Action _translate;
    private ILocalizationManager? _localization;

    public LocalizedWorldText() => _translate = Translate;

    public void Translate()
    {
        // With no world text or no localization manager, the text stays as it was.
        if (GetComponent<WorldText>() is { } text && App.Core?.Local is { } localization)
        {
            text.Text = localization.GetText(key);
        }
    }

    protected override void OnEnable()
    {
        _localization = App.Core?.Local;
        if (_localization != null)
        {
            // Removing first keeps a repeated enable from subscribing twice; removing an absent
            // handler does nothing.
            _localization.OnLanguageChanged -= _translate;
            _localization.OnLanguageChanged += _translate;
        }

        // Catches up with a language changed while this was disabled.
        Translate();
    }

    protected override void OnDisable()
    {
        if (_localization != null)
        {
            // Uses the manager kept from enabling, even if App.Core has since changed.
            _localization.OnLanguageChanged -= _translate;
            _localization = null;
        }
    }
}
