using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Plinth.Core;

/// <summary>Sprite loading into UI images.</summary>
public static partial class ExtentionMethods
{
    // The last request per image, so that a slow load cannot overwrite a newer one (list rows reuse their images),
    // and whether the image is hidden by a request rather than by its owner.
    private static readonly ConditionalWeakTable<Image, SpriteRequest> _spriteRequests = new();

    /// <summary>
    /// Shows the link's sprite in the image: at once when it is at hand, otherwise with the image disabled until the
    /// sprite arrives. A load that fails, or gives no sprite, leaves the image disabled. A missing or destroyed image
    /// and a link without value do nothing.
    /// </summary>
    public static void SetSpriteAsync(this Image? img, SpriteLink? spriteLink)
    {
        if (spriteLink is not { HasValue: true } || img is not { IsAlive: true })
        {
            return;
        }

        var hiddenBefore = _spriteRequests.TryGetValue(img, out var previous) && previous.Hidden;
        var request = new SpriteRequest { Hidden = hiddenBefore };
        _spriteRequests.AddOrUpdate(img, request);
        if (spriteLink.Loaded)
        {
            Show(img, request, spriteLink.Value);
            return;
        }

        // A preloaded sprite resolves inside Load(); only a pending load hides the image.
        var load = spriteLink.Load();
        if (load.CurrentState == PromiseState.Pending)
        {
            HideFor(img, request);
        }

        load.Done(sprite => Show(img, request, sprite));
        load.Catch(_ => HideFor(img, request));
    }

    private static void Show(Image img, SpriteRequest request, Sprite? sprite)
    {
        if (!IsCurrent(img, request))
        {
            return;
        }

        if (sprite == null)
        {
            HideFor(img, request);
            return;
        }

        img.Sprite = sprite;
        if (request.Hidden)
        {
            img.Enabled = true;
            request.Hidden = false;
        }
    }

    private static void HideFor(Image img, SpriteRequest request)
    {
        if (IsCurrent(img, request))
        {
            img.Enabled = false;
            request.Hidden = true;
        }
    }

    private static bool IsCurrent(Image img, SpriteRequest request) =>
        img.IsAlive && _spriteRequests.TryGetValue(img, out var latest) && ReferenceEquals(latest, request);

    private sealed class SpriteRequest
    {
        public bool Hidden { get; set; }
    }
}
