using System.Numerics;
using Engine;
using Engine.UI;

namespace Brannock.Scenes;

/// <summary>
/// Scenes for looking at the engine's drawing without the game: "ui-test" puts the UI test screen over world
/// sprites on two sorting layers, a ship in front of a planet in front of the stars; "windows" shows a dialog bouncing
/// in over a full-screen window under the top bar; "screens-…" open one of the game's screens over the running game,
/// the supervisor and booster scenes ("supervisors", "boosters", …) one of those, "shop" the shop, "hud" and "map"
/// the start of play with the heads-up display or the world map, and "tutorial-…" a tutorial step's hint.
/// </summary>
internal static class DevScenes
{
    public const string UiTest = "ui-test";

    public static IReadOnlyList<string> Names { get; } = new[] { UiTest, WindowsDemoScene.Name, BackendDemoScene.Name, WorldDemo.SceneName, WorldDemo.SecondZoneSceneName, WorldDemo.TimedUnlockSceneName, LateZoneDemo.SceneName }
        .Concat(ScreensPreview.Names.Select(n => ScreensPreview.Prefix + n)).Concat(SupervisorBoosterPreview.Names).Concat(ShopPreview.Names).Concat(HudPreview.Names)
        .Concat(TutorialPreview.Names.Select(n => TutorialPreview.Prefix + n))
        .ToArray();

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    public static void Build(string name, EngineHost host, bool unthrottled = false)
    {
        if (name == LateZoneDemo.SceneName)
        {
            LateZoneDemo.Install(host, unthrottled);
            return;
        }

        if (name is WorldDemo.SceneName or WorldDemo.SecondZoneSceneName or WorldDemo.TimedUnlockSceneName)
        {
            WorldDemo.Install(host, secondZone: name == WorldDemo.SecondZoneSceneName, timedUnlock: name == WorldDemo.TimedUnlockSceneName);
            return;
        }

        if (HudPreview.Exists(name))
        {
            HudPreview.Install(host, name);
            return;
        }

        if (ShopPreview.Exists(name))
        {
            ShopPreview.Install(host, name);
            return;
        }

        if (SupervisorBoosterPreview.Exists(name))
        {
            SupervisorBoosterPreview.Install(host, name);
            return;
        }

        if (name.StartsWith(TutorialPreview.Prefix, StringComparison.Ordinal))
        {
            TutorialPreview.Install(host, name[TutorialPreview.Prefix.Length..]);
            return;
        }

        if (name.StartsWith(ScreensPreview.Prefix, StringComparison.Ordinal))
        {
            ScreensPreview.Install(host, name[ScreensPreview.Prefix.Length..]);
            return;
        }

        if (name == BackendDemoScene.Name)
        {
            BackendDemoScene.Build(host);
            return;
        }

        if (name == WindowsDemoScene.Name)
        {
            WindowsDemoScene.Build(host);
            return;
        }

        if (name != UiTest)
        {
            throw new ArgumentException($"No development scene is called '{name}'.", nameof(name));
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        Sprite("Stars", "starfield", "size=512", "Background", 0, new Vector3(0f, 0f, 0f), 4f);
        Sprite("Planet", "planet", "size=256", "Background", 1, new Vector3(-1.2f, -4.6f, 0f), 1.6f);
        // The ship sits on a later layer, so it draws over the planet although it was made first on a lower order.
        Sprite("Ship", "ship", string.Empty, "Transporter", -5, new Vector3(0.6f, -4.9f, 0f), 1.4f);

        UiTestScene.Build(host);
    }

    private static void Sprite(string name, string generator, string parameters, string layer, int order, Vector3 position, float scale)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = ArtGenerators.Create(generator, parameters);
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
