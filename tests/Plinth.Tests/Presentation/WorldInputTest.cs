using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Events;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Presentation;

/// <summary>
/// The application's modules up, a 540 x 960 screen (aspect 0.5625) under a main camera of size 5 at the origin,
/// so the pointer's view units are 96 pixels each, and the world-input module ready.
/// </summary>
public abstract class WorldInputTest : HostTest
{
    private readonly AppState _previousState;

    protected WorldInputTest()
    {
        _previousState = Plinth.Core.App.State;
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        Host.Device.Screen.SetSize(540, 960);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        MainCamera = camera.AddComponent<Camera>();
        MainCamera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Events = MakeModule<EventsManager>();
        App.ReadyModules[ModuleLink.Create<IEventManager>()] = Events;
    }

    protected Camera MainCamera { get; }

    protected EventsManager Events { get; }

    public override void Dispose()
    {
        Plinth.Core.App.SetState(_previousState);
        base.Dispose();
    }
}
