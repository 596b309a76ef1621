/*
 * Builds the update window's object tree in code and wires its pieces into the fields through
 * which ContentUpdateWindow drives them. Register hands Build to the store as the template's
 * factory. Build makes the pop-up, then two groups on the same panel, one for the offer and one
 * for the running download, which the window swaps by switching them on and off. Fixed labels are
 * created with their key as text and then localised with that key, while the size texts start
 * empty and are written by the window.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.ContentUpdates;

/// <summary>
/// The update window's template in the window look: a pop-up with a title and a message, the update's size, a
/// download and a "later" button; the downloading group with a bar and the sizes; the failure line and a close
/// button. It lives at the singleton address of its class and is preloaded.
/// </summary>
public static class ContentUpdateWindowTemplate
{
    public const string TitleKey = "#content_update_title";
    public const string MessageKey = "#content_update_message";
    public const string DownloadKey = "#content_update_download";
    public const string SkipKey = "#content_update_skip";
    public const string DownloadingKey = "#content_update_downloading";
    public const string FailedKey = "#content_update_failed";
    public const string CloseKey = "#ok";

    /// <summary>The sizes are written in digits, a point, units and a slash.</summary>
    public const string Characters = "0123456789.,/ BKMGTPE";

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // The address is derived from the window's type, so it follows that class. Build is passed
        // as a delegate, not called here.
        store.RegisterTemplate(typeof(ContentUpdateWindow).ToAddress(), Build, typeof(ContentUpdateWindow), PrewarmAssetAttribute.Label, "Window");
    }

    /// <summary>
    /// A piece left unwired here would fail silently: the window reaches its texts, bar, states and
    /// button listeners through null checks, so the piece would simply not react.
    /// </summary>
    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<ContentUpdateWindow>(nameof(ContentUpdateWindow), 980f, out var window, out var panel);
        WindowLook.Localized(WindowLook.TitleBand(panel, TitleKey), TitleKey);

        // Placed on the panel rather than in a group, so the message stays in view during the
        // download. An anchor with y 1 hangs from the top with negative offsets; y 0 stands on the
        // bottom with positive ones.
        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(760f, 190f));
        WindowLook.Localized(WindowLook.Text(message, MessageKey, 38f, WindowLook.BodyText), MessageKey);

        var available = WindowLook.Stretched(panel, "Update Available");
        var size = WindowLook.Rect(available, "Size", new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(600f, 110f));
        // With the pivot in the middle, the offset of -400 is the centre of the 110 high box,
        // which spans 345 to 455 below the top.
        size.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(size, WindowLook.BandSprite, WindowLook.Space);
        window.updateSizeText = new GenericText(TextWidget(size, "Amount", WindowLook.SectionSize, WindowLook.SoftCurrency).Owner);

        // A child of the available group, so it shows only while that group is on too. It is left
        // on here; ShowAvailable sets it when an offer is shown.
        var failed = WindowLook.Rect(available, "Download Failed", new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(760f, 110f));
        WindowLook.Localized(WindowLook.Text(failed, FailedKey, 36f, WindowLook.Warning), FailedKey);
        window.downloadFailedState = failed.Owner;

        window.downloadButton = new GenericButton(WindowLook.PrimaryButton<ButtonWrapper>(available, "Download Button", DownloadKey, new Vector2(0.5f, 0f), new Vector2(0f, 210f), 560f, out var download).Owner);
        WindowLook.Localized(download, DownloadKey);

        // The row centres whichever of "later" and "OK" is shown.
        var row = WindowLook.Rect(available, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(760f, WindowLook.ButtonHeight));
        // After a failed download both buttons show if skipping is allowed: two of 300 with 40
        // between them take 640 of the row's 760.
        WindowLook.Layout<HorizontalLayoutGroup>(row, 40f, UIAlignment.Center);
        window.skipButton = new GenericButton(WindowLook.SecondaryButton<ButtonWrapper>(row, "Skip Button", SkipKey, new Vector2(0.5f, 0f), Vector2.Zero, 300f, out var skip).Owner);
        WindowLook.Localized(skip, SkipKey);
        // Goes into an inherited field, which the window switches through SetCloseButtonActive:
        // off for a fresh offer and during the download, on after a failure.
        window.closeButton = WindowLook.SecondaryButton(row, "Close Button", CloseKey, new Vector2(0.5f, 0f), Vector2.Zero, 300f, out var close);
        WindowLook.Localized(close, CloseKey);
        window.updateAvailableState = available.Owner;

        var downloading = WindowLook.Stretched(panel, "Downloading");
        var label = WindowLook.Rect(downloading, "Label", new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(760f, 80f));
        WindowLook.Localized(WindowLook.Text(label, DownloadingKey, WindowLook.SectionSize, WindowLook.TitleText, bold: true), DownloadingKey);
        var track = WindowLook.Rect(downloading, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(720f, 56f));
        track.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(track, WindowLook.BandSprite, WindowLook.Space);
        // Inset by 6 on each side, so a full bar measures 708 by 44 inside the 720 by 56 track.
        var fill = WindowLook.Stretched(track, "Fill", new Vector2(6f, 6f), new Vector2(-6f, -6f));
        // The pivot on the left edge keeps that edge in place when the fill is sized about it.
        fill.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Picture(fill, WindowLook.BandSprite, WindowLook.Good);
        // The component sits on the track and points at the fill, so the window's field below must
        // be given the track's object, not the fill's.
        track.Owner.AddComponent<SimpleProgressBar>().bar = fill;
        window.downloadBar = new ProgressBar(track.Owner);
        var sizes = WindowLook.Rect(downloading, "Sizes", new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(720f, 80f));
        sizes.Pivot = new Vector2(0.5f, 0.5f);
        window.downloadProgessText = new GenericText(TextWidget(sizes, "Amount", 40f, WindowLook.BodyText).Owner);
        window.downloadingState = downloading.Owner;
        // Off in the template, so the window opens on the offer; OnDownloadClick switches it on.
        downloading.Owner.SetActive(false);
        return root;
    }

    /// <summary>A text a widget field can drive: the label and its wrapper on one object.</summary>
    private static RichText TextWidget(RectTransform parent, string name, float size, Color color)
    {
        var rt = WindowLook.Stretched(parent, name);
        var text = WindowLook.Text(rt, string.Empty, size, color, bold: true);
        // The wrapper must share the label's object, because callers pass the returned text's
        // Owner to GenericText.
        rt.Owner.AddComponent<TMPTextWrapper>().text = text;
        return text;
    }
}
