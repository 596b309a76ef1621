using Engine;
using Plinth.Core;

namespace Brannock.Views;

/// <summary>Moves the background's layers at their own speeds as the camera scrolls, once the application is up.</summary>
public class Parallax : Behaviour
{
    /// <summary>The camera height at which every layer sits where it was made.</summary>
    public float startOffset;

    public List<ParallaxLayer> parallaxLayers = [];

    public Transform? camTransform;

    protected override void OnCreate()
    {
        parallaxLayers.Clear();
        parallaxLayers.AddRange(Owner.GetComponentsInChildren<ParallaxLayer>(includeInactive: true));
        foreach (var layer in parallaxLayers)
        {
            layer.Init();
        }

        camTransform = Camera.Main?.Transform;
    }

    protected override void OnUpdate()
    {
        if (!App.Initialized)
        {
            return;
        }

        if (camTransform is not { IsAlive: true })
        {
            camTransform = Camera.Main?.Transform;
            if (camTransform == null)
            {
                return;
            }
        }

        var offset = camTransform.Position.Y - startOffset;
        for (var i = 0; i < parallaxLayers.Count; i++)
        {
            parallaxLayers[i].SetOffset(offset);
        }
    }
}
