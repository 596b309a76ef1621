/*
 * Stages the windows module in a bare scene and then runs it from its own events. Build prepares
 * store, camera and UI through WindowsStage, registers the ProductionWindow template and adds a
 * Director, which waits for the prewarm assets before it builds the manager. The shown event of
 * ProductionWindow brings up the dialog; after the first tap, the dialog's shown and hidden events
 * set the time at which OnUpdate closes or reopens it, so the loop feeds itself. DemoTopBar.Build
 * is handed over twice, once to the store's templates and once to the manager.
 */
using System.Numerics;
using Brannock.Core;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Scenes;

/// <summary>
/// The development scene "windows": the real windows module with a stand-in of the game's top bar, a full-screen
/// production window under the bar, and the yes-or-no dialog bouncing in over both. The first dialog is held at 55 %
/// of its show (mid-bounce, for screenshots) until the first tap; from then on it bounces in and out for real, every
/// few seconds.
/// </summary>
internal static class WindowsDemoScene
{
    public const string Name = "windows";

    public static void Build(EngineHost host)
    {
        var store = WindowsStage(host, DemoTopBar.Build);
        // Filed under the type's address, so Show<ProductionWindow>() can be served by type, and
        // under the prewarm label, which is the label Director preloads before it opens anything.
        store.RegisterTemplate(typeof(ProductionWindow).ToAddress(), ProductionWindow.Build, typeof(ProductionWindow), PrewarmAssetAttribute.Label);
        new SceneObject("Director").AddComponent<Director>();
    }

    /// <summary>
    /// What a development scene of windows stands on: the shipped content as the current store with the windows'
    /// templates, a camera on the space colour and the UI system. Returns the store for the scene's own templates.
    /// </summary>
    public static AssetStore WindowsStage(EngineHost host, Func<SceneObject>? topBar = null)
    {
        // The order counts: the content is registered before a store is made from it, and the
        // store is current before the windows' templates go in and before the UI system is
        // installed.
        GameContent.Register();
        var store = new AssetStore(AssetStoreOptions.ShippedContent());
        AssetStore.Current = store;
        WindowsContent.Register(store, topBar);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = WindowLook.Space;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        UISystem.EnsureInstalled(host);
        return store;
    }

    /// <summary>Preloads the content, makes the windows module, shows the window, then the dialog.</summary>
    private sealed class Director : Behaviour
    {
        /// <summary>
        /// A share of the show animation from 0 to 1, used both to decide when the hold starts and
        /// as the pose that is held.
        /// </summary>
        private const float HeldProgress = 0.55f;

        private WindowsManager? _windows;
        private DialogWindow? _dialog;
        private BounceWindowAnimation? _bounce;
        private bool _holding = true;
        /// <summary>
        /// Unscaled time of the next close or reopen; a negative value means nothing is scheduled.
        /// </summary>
        private float _nextDialog = -1f;
        private float _dialogStart;

        protected override void OnStart()
        {
            AddrCache.PreloadAll(PrewarmAssetAttribute.Label).Done(_ => OpenWindows());
        }

        protected override void OnUpdate()
        {
            // The manager exists once the preload has finished and OpenWindows has run; until then
            // there is nothing to drive.
            if (_windows == null)
            {
                return;
            }

            var input = EngineHost.RequireCurrent().Input;
            // A press counts as the releasing tap only while the dialog is shown, so a tap during
            // loading does not end the hold early.
            if (_holding && _dialog is { IsShown: true } && input.PointerDown)
            {
                _holding = false;
            }

            if (!_holding && _nextDialog >= 0f && Time.UnscaledTime >= _nextDialog)
            {
                // Cleared before acting, so one schedule gives one action; the window event that
                // follows sets the next time.
                _nextDialog = -1f;
                if (_dialog is { IsShown: true })
                {
                    // Answers the dialog as its "Keep" button would. Once the manager reports it
                    // hidden, OnHidden plans the next one.
                    _dialog.OnCancelClick();
                }
                else
                {
                    AskAgain();
                }
            }
        }

        // Runs after the windows module's routine of this frame, so the held pose is the one drawn.
        protected override void OnLateUpdate()
        {
            // The animation plays freely up to the held share and is then put back to it on each
            // frame. With a duration of 0.4 s, for example, the hold would begin 0.22 s after
            // _dialogStart. _windows cannot be null here, because _bounce is set by AskAgain,
            // which runs after the manager is stored.
            if (_holding && _bounce != null && _dialog is { IsShown: true } && Time.UnscaledTime - _dialogStart >= HeldProgress * _windows!.animationDuration)
            {
                _bounce.ProcessShowing(HeldProgress);
            }
        }

        private void OpenWindows()
        {
            var root = WindowsContent.BuildManager(DemoTopBar.Build);
            root.MarkPersistent();
            _windows = root.GetComponent<WindowsManager>()!;
            _windows.Init();
            // Both handlers are attached before the first Show, since the shown event of
            // ProductionWindow is what starts the dialog.
            _windows.OnWindowShown += OnShown;
            _windows.OnWindowHidden += OnHidden;
            _windows.Show<ProductionWindow>();
        }

        /// <summary>
        /// Chains the scene's steps: the production window leads to the dialog, and a dialog shown
        /// after the hold has ended stays for 2 s. While the pose is held, a dialog event schedules
        /// nothing.
        /// </summary>
        private void OnShown(IWindow window)
        {
            if (window is ProductionWindow)
            {
                AskAgain();
            }
            else if (window is DialogWindow && !_holding)
            {
                _nextDialog = Time.UnscaledTime + 2f;
            }
        }

        private void OnHidden(IWindow window)
        {
            if (window is DialogWindow && !_holding)
            {
                // Leaves 1.2 s between the dialog being hidden and AskAgain showing it again.
                _nextDialog = Time.UnscaledTime + 1.2f;
            }
        }

        /// <summary>
        /// Fetches the dialog, fills in its texts and shows it, so the texts are in place when the
        /// bounce begins. Used for the first dialog and for the repeats.
        /// </summary>
        private void AskAgain() => _windows!.GetWindow<DialogWindow>().Done(dialog =>
        {
            _dialog = dialog;
            // Looked up once and kept for later rounds. Inactive children are searched too,
            // because this runs before Show.
            _bounce ??= dialog.Owner.GetComponentInChildren<BounceWindowAnimation>(includeInactive: true);
            dialog.ShowDialog("Reset Planet 3?\nYour bots keep their levels,\nthe ore starts again.", "Reset", "Keep");
            // Taken right before Show, as OnLateUpdate measures the animation's progress from this
            // moment.
            _dialogStart = Time.UnscaledTime;
            dialog.Show();
        });
    }

    /// <summary>A full-screen window of the look: the stations' production, one row each, and the collect button.</summary>
    [AddrSingleton]
    private sealed class ProductionWindow : Window
    {
        /// <summary>
        /// Gem picks both the icon art and the colour of the rate, so a row's currency is set in
        /// one place.
        /// </summary>
        private static readonly (string Name, string Rate, bool Gem)[] _rows =
        [
            ("Planet 3 \u2013 Ore shaft", "1.24K/s", false),
            ("Freighter Brannock", "980/s", false),
            ("Smelter, level 12", "612/s", false),
            ("Crystal press", "4/min", true),
            ("Drone bay, level 7", "311/s", false),
        ];

        public static SceneObject Build()
        {
            var root = WindowLook.FullScreen<ProductionWindow>(nameof(ProductionWindow), "Production", belowTopBar: true, out var window, out var content);
            // The close button goes on the parent of the content area, so it stays apart from the
            // rows and the collect button laid out inside the content.
            WindowLook.CloseButton(window, (RectTransform)content.Parent!);
            for (var i = 0; i < _rows.Length; i++)
            {
                // Rows are 180 high and step down by 196, which leaves a gap of 16: the first sits
                // at 0, the second at -196 and the fifth at -784. More rows run further down
                // towards the collect button, which is anchored to the bottom.
                var row = WindowLook.Rect(content, "Row " + (i + 1), new Vector2(0.5f, 1f), new Vector2(0f, -i * 196f), new Vector2(936f, 180f));
                WindowLook.Picture(row, WindowLook.BandSprite, i % 2 == 0 ? WindowLook.Raised : WindowLook.RaisedAlternate);
                var icon = WindowLook.Rect(row, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(96f, 96f));
                WindowLook.Picture(icon, ArtGenerators.Create(_rows[i].Gem ? "gem" : "coin", _rows[i].Gem ? "size=128,color=#C86BFF" : "size=128"), Color.White, sliced: false);
                var name = WindowLook.Rect(row, "Name", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(480f, 120f));
                WindowLook.Text(name, _rows[i].Name, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Left);
                var rate = WindowLook.Rect(row, "Rate", new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(280f, 100f));
                WindowLook.Text(rate, _rows[i].Rate, 46f, _rows[i].Gem ? WindowLook.HardCurrency : WindowLook.SoftCurrency, UIAlignment.Right, bold: true);
            }

            WindowLook.PrimaryButton(content, "Collect Button", "Collect 12.5K", new Vector2(0.5f, 0f), new Vector2(0f, 20f), 560f, out _);
            return root;
        }
    }

    /// <summary>A stand-in of the game's top bar: production speed, soft currency, two shop buttons.</summary>
    private static class DemoTopBar
    {
        public static SceneObject Build()
        {
            var root = SceneObject.CreateRect("Top Bar");
            var rt = root.RectTransform!;
            rt.Stretch();
            root.AddComponent<Canvas>().SortOrder = WindowLayers.TopBar;
            root.AddComponent<CanvasScaler>();
            root.AddComponent<GraphicRaycaster>();
            root.AddComponent<TopBar>();

            var bar = WindowLook.Rect(rt, "Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, WindowLook.TopBarHeight));
            // Rect anchors the bar to one point; the anchors are then spread over the parent's
            // full width. The size delta has to follow, because with spread anchors its x is added
            // to the parent's width: 0 means exactly as wide, where the 1080 given above would
            // make it 1080 wider.
            bar.AnchorMin = new Vector2(0f, 1f);
            bar.AnchorMax = new Vector2(1f, 1f);
            bar.SizeDelta = new Vector2(0f, WindowLook.TopBarHeight);
            WindowLook.Picture(bar, ArtGenerators.Create("panel", "width=128,height=128,radius=0,border=3,fill=#29385F,fill2=#171F3B,borderColor=#6B8FEB,sheen=0.08"), Color.White);

            var speed = WindowLook.Rect(bar, "Speed", new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(270f, 100f));
            WindowLook.Picture(speed, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.7f));
            WindowLook.Text(WindowLook.Stretched(speed, "Text", new Vector2(20f, 0f), new Vector2(-20f, 0f)), "\u25B2 3.1K/s", 40f, WindowLook.Good, bold: true);

            var gold = WindowLook.Rect(bar, "Soft Currency", new Vector2(0.5f, 0.5f), new Vector2(-30f, 0f), new Vector2(330f, 110f));
            // A centred pivot makes the offset of -30 place the middle of the box 30 left of the
            // bar's middle, whatever its width.
            gold.Pivot = new Vector2(0.5f, 0.5f);
            WindowLook.Picture(gold, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.7f));
            var coin = WindowLook.Rect(gold, "Coin", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(90f, 90f));
            WindowLook.Picture(coin, ArtGenerators.Create("coin", "size=128"), Color.White, sliced: false);
            WindowLook.Text(WindowLook.Stretched(gold, "Amount", new Vector2(100f, 0f), new Vector2(-16f, 0f)), "12.5K", 48f, WindowLook.SoftCurrency, bold: true);

            // The two positions are 144 apart and the buttons 128 wide, so a gap of 16 stays
            // between them.
            ShopButton(bar, "Gem Shop", "gem", "size=128,color=#C86BFF", new Vector2(-176f, 0f));
            ShopButton(bar, "Shop", "coin", "size=128", new Vector2(-32f, 0f));
            return root;
        }

        private static void ShopButton(RectTransform bar, string name, string icon, string art, Vector2 position)
        {
            var rt = WindowLook.Rect(bar, name, new Vector2(1f, 0.5f), position, new Vector2(128f, 128f));
            // The background takes the raycasts for the whole button and is also its target
            // graphic.
            var image = WindowLook.Picture(rt, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
            rt.Owner.AddComponent<Button>().TargetGraphic = image;
            var picture = WindowLook.Stretched(rt, "Icon", new Vector2(22f, 22f), new Vector2(-22f, -22f));
            WindowLook.Picture(picture, ArtGenerators.Create(icon, art), Color.White, sliced: false);
            // Offset by 6 to the right and 6 down from the bottom right corner, so the badge sits
            // over the button's edge.
            var plus = WindowLook.Rect(rt, "Plus", new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(52f, 52f));
            WindowLook.Picture(plus, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
            WindowLook.Text(WindowLook.Stretched(plus, "Glyph"), "+", 44f, WindowLook.TitleText, bold: true);
        }
    }
}
