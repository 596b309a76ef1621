using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>The damaged-save window's template: the title band, the message, and the cloud save's and okay buttons.</summary>
public static class DamagedSaveTemplate
{
    public const string Title = "Unreadable save";
    public const string OkayText = "OK";

    /// <summary>The message's words (<see cref="DamagedSaveNotice"/>); file names and the rest are ASCII.</summary>
    public const string Characters = Title + OkayText + CloudTemplates.DownloadText + "\u2026";

    private const float Height = 1040f;

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<DamagedSaveWindow>(nameof(DamagedSaveWindow), Height, out var window, out var panel);
        WindowLook.TitleBand(panel, Title);
        WindowLook.CloseButton(window, panel);

        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(WindowLook.PopUpWidth - (2f * 56f), Height - 176f - 230f));
        window.messageText = WindowLook.Text(message, string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        window.messageText.WordWrap = true;

        // Side by side, the cloud save's label is the longer one and takes the wider button.
        window.loadCloudSaveButton = WindowLook.PrimaryButton(panel, "Load Cloud Save Button", CloudTemplates.DownloadText, new Vector2(0.5f, 0f), new Vector2(165f, 56f), 460f, out _);
        window.okayButton = WindowLook.SecondaryButton(panel, "OK Button", OkayText, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 300f, out _);
        window.okayAloneX = 0f;
        window.okayBesideX = -225f;
        return root;
    }
}
