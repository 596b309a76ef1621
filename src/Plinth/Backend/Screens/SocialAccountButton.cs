using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Facebook;

/// <summary>
/// What the social buttons share: a check mark, a status line and the social name, and the binding to their social
/// module once the application has started (on enable, at most once at a time), let go when the button is destroyed.
/// </summary>
public abstract class SocialAccountButton<TSocial> : Behaviour
    where TSocial : class
{
    public const string NameLoading = "...";

    public RichText? statusText;

    public SceneObject? statusCheckmark;

    public RichText? nameText;

    private bool _binding;
    private FacebookProfile? _shown;

    /// <summary>The social module, once bound.</summary>
    protected TSocial? Social { get; private set; }

    protected override void OnEnable()
    {
        if (Social != null || _binding)
        {
            return;
        }

        _binding = true;
        App.InitPromise.Done(Bind);
    }

    protected override void OnDestroy()
    {
        if (Social is { } social)
        {
            Detach(social);
        }
    }

    /// <summary>Listens to <paramref name="social"/> and shows its state; once, after it is bound.</summary>
    protected abstract void Attach(TSocial social);

    protected abstract void Detach(TSocial social);

    /// <summary>When the application has no such module.</summary>
    protected virtual void Unbound()
    {
    }

    /// <summary>The check mark, <paramref name="statusKey"/>'s text and the profile's name as soon as it is known.</summary>
    protected void ShowAccount(FacebookProfile? profile, string statusKey)
    {
        _shown = profile;
        statusCheckmark?.SetActive(true);
        if (statusText != null)
        {
            statusText.Text = AppLocalization.Current.GetText(statusKey);
        }

        if (nameText != null)
        {
            nameText.Text = NameLoading;

            // The name arrives later; by then another account, or none, may be shown.
            profile?.Name?.Done(name =>
            {
                if (_shown == profile && nameText != null)
                {
                    nameText.Text = RichText.Escape(name);
                }
            });
        }
    }

    /// <summary>No check mark, no name, and <paramref name="statusKey"/>'s text.</summary>
    protected void ShowNoAccount(string statusKey)
    {
        _shown = null;
        if (nameText != null)
        {
            nameText.Text = string.Empty;
        }

        if (statusText != null)
        {
            statusText.Text = AppLocalization.Current.GetText(statusKey);
        }

        statusCheckmark?.SetActive(false);
    }

    private void Bind()
    {
        _binding = false;
        if (!IsAlive)
        {
            return;
        }

        if (AppAccess.Current()?.GetModule<TSocial>() is not { } social)
        {
            Unbound();
            return;
        }

        Social = social;
        Attach(social);
    }
}
