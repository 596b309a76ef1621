/*
 * Keeps a rich text in the current language. Each enable translates once localization is ready,
 * and OnStart subscribes Translate to later language changes until OnDestroy removes it.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A fixed text translated by key (with one optional parameter), again whenever the language changes.</summary>
public class LocalizedText : Behaviour
{
    public string key = string.Empty;

    public string parameter = string.Empty;

    public RichText? text;

    private ILocalizationManager? _subscribed;

    public void Translate()
    {
        text ??= GetComponent<RichText>();
        if (text == null || !IsAlive)
        {
            return;
        }

        var localization = AppAccess.Current()?.GetModule<ILocalizationManager>() ?? AppLocalization.Current;
        text.Text = localization.GetText(key, parameter ?? string.Empty);
    }

    protected override void OnStart() => LocalizationAccess.WhenReady(local =>
    {
        // The wait can end after OnDestroy has run, when nothing would unsubscribe any more, so
        // only a live object subscribes, and only once.
        if (_subscribed == null && IsAlive)
        {
            _subscribed = local;
            local.OnLanguageChanged += Translate;
        }
    });

    protected override void OnEnable() => LocalizationAccess.WhenReady(_ => Translate());

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OnLanguageChanged -= Translate;
            _subscribed = null;
        }
    }
}
