using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Utils.UI;

namespace Plinth.Core.Windows;

/// <summary>
/// The windows module's template and the general windows' templates, registered in the asset store. The module's
/// template carries the two root canvases (each keeping its windows inside the safe area), the transition panel and,
/// when the game gives one, the top bar.
/// </summary>
public static class WindowsContent
{
    /// <summary>The address of the module's template, named by the manifest's windows slot.</summary>
    public const string ManagerAddress = "Modules/WindowsManager";

    /// <summary>Every character the framework's windows write.</summary>
    public const string Characters = DialogTemplates.Characters;

    /// <summary>Registers the module's template (with the game's top bar, when given) and the general windows.</summary>
    public static void Register(AssetStore store, Func<SceneObject>? topBar = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(ManagerAddress, () => BuildManager(topBar), typeof(WindowsManager));
        DialogTemplates.Register(store);
    }

    public static SceneObject BuildManager(Func<SceneObject>? topBar = null)
    {
        var root = new SceneObject(nameof(WindowsManager));
        var manager = root.AddComponent<WindowsManager>();
        RootCanvasObject(root, CanvasType.HUD, "HUD");
        RootCanvasObject(root, CanvasType.Window, "Windows");

        var transition = SceneObject.CreateRect("Transition");
        transition.Transform.SetParent(root.Transform, worldPositionStays: false);
        transition.AddComponent<Canvas>().SortOrder = WindowLayers.Transition;
        transition.AddComponent<CanvasScaler>();
        transition.AddComponent<GraphicRaycaster>();
        manager.transitionPanel = transition.AddComponent<CanvasGroup>();
        var cover = WindowLook.Stretched(transition.RectTransform!, "Cover");
        WindowLook.Picture(cover, WindowLook.SpaceSprite, Color.White, sliced: false, raycastTarget: true);
        transition.SetActive(false);

        if (topBar != null)
        {
            var bar = topBar();
            bar.Transform.SetParent(root.Transform, worldPositionStays: false);
            manager.topBarObject = bar;

            // A bar that animates itself slides with the full-screen windows that bring it.
            if (bar.GetComponent<IAppearAnimationHandler>() != null)
            {
                manager.topBarAnimation.SceneObject = bar;
            }
        }

        return root;
    }

    private static RootCanvas RootCanvasObject(SceneObject parent, CanvasType type, string name)
    {
        var obj = SceneObject.CreateRect(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent<Canvas>().SortOrder = WindowLayers.SortOrderOf(type);
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        var root = obj.AddComponent<RootCanvas>();
        root.Type = type;
        var safeArea = WindowLook.Stretched(obj.RectTransform!, "Safe Area");
        safeArea.Owner.AddComponent<SafeAreaFitter>();
        root.safeAreaRect = safeArea;
        return root;
    }
}
