using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.PrivacyPolicy;
using Plinth.Utils.UI;

namespace Brannock.Scenes;

/// <summary>
/// The development scene "backend": the consent window as a first start shows it; a tap on its buttons answers it,
/// and the app redirect window follows.
/// </summary>
internal static class BackendDemoScene
{
    public const string Name = "backend";

    private const string Message =
        "We keep your progress in the cloud. Please read our <link=privacy>privacy policy</link> and <link=terms>terms of service</link> and agree to them to play.";

    public static void Build(EngineHost host)
    {
        BackendTemplates.Register(WindowsDemoScene.WindowsStage(host));
        new SceneObject("Director").AddComponent<Director>();
    }

    private sealed class Director : Behaviour
    {
        private WindowsManager? _windows;

        protected override void OnStart() => AddrCache.PreloadAll(PrewarmAssetAttribute.Label).Done(_ => Open());

        private void Open()
        {
            var root = WindowsContent.BuildManager();
            root.MarkPersistent();
            _windows = root.GetComponent<WindowsManager>()!;
            _windows.Init();
            _windows.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args(false, Message))
                .Always(_ => _windows.Show<AppRedirectWindow>());
        }
    }
}
