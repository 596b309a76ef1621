/*
 * Shows a texture delivered by a promise. SetUp either applies the fallback at once, or hides the
 * image, shows the spinner and registers a callback that swaps them back. OnUpdate turns the
 * spinner while it is visible.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>A picture that arrives later (an avatar): a spinner turns until the texture is there; no promise shows the fallback.</summary>
public class DownloadabeRawImage : Behaviour
{
    public Transform? loadingIcon;

    public Texture? fallbackTexture;

    public RawImage? image;

    public RawImage? Image => image ??= GetComponent<RawImage>();

    public void SetUp(IPromise<Texture>? promise)
    {
        var target = Image;
        if (promise == null)
        {
            if (target != null)
            {
                target.Enabled = true;
                target.Texture = fallbackTexture;
            }

            loadingIcon?.Owner.SetActive(false);
            return;
        }

        loadingIcon?.Owner.SetActive(true);
        if (target != null)
        {
            target.Enabled = false;
        }

        promise.Done(texture =>
        {
            // The promise can settle after this object is destroyed, so the callback checks the
            // object first and then the image, which can be destroyed separately.
            if (!IsAlive)
            {
                return;
            }

            if (target is { IsAlive: true })
            {
                target.Enabled = true;
                target.Texture = texture;
            }

            loadingIcon?.Owner.SetActive(false);
        });
    }

    protected override void OnUpdate()
    {
        if (loadingIcon is { IsAlive: true } && loadingIcon.Owner.ActiveInHierarchy)
        {
            // Unscaled time keeps one turn per second even when game time is slowed or paused.
            loadingIcon.LocalEulerZ += 360f * Time.UnscaledDeltaTime;
        }
    }
}
