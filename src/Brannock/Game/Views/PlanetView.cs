/*
 * Dresses one planet from a skin and later fades it to its emptied look. SetUp resets the pictures
 * and asks for clouds; SetEmpty starts the fade, or jumps to its end when the object is inactive.
 * Clouds arrive through a callback, and _cloudRequest decides whether they are still wanted.
 * _emptying holds the running fade, which SetUp, SetEmpty and ReturnToPool stop so that it cannot
 * write over their result.
 */
using System.Collections;
using System.Numerics;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.Views;

namespace Brannock.Views;

/// <summary>
/// One planet body: its picture, glow, emptied look and the base the bots unload at, with its clouds. An emptied
/// planet cross-fades to its emptied look over <see cref="transitionToEmptyStateDuration"/> seconds of game time.
/// </summary>
public class PlanetView : View, IPlanetView
{
    public GenericImage planet = new();

    public GenericImage planetGlow = new();

    public GenericImage emptyPlanet = new();

    public GenericImage baseImage = new();

    public Transform? cloudsPoint;

    public Transform? basePosition;

    public SceneObject? emptyPlanetInstructions;

    public float transitionToEmptyStateDuration = 1f;

    public CloudView? clouds;

    private RoutineHandle? _emptying;
    /// <summary>
    /// Goes up by one with each cloud request. A callback holding an older number, say 1 while this
    /// is 2, belongs to a skin since replaced.
    /// </summary>
    private int _cloudRequest;

    public void SetUp(PlanetSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        StopEmptying();
        Set(planet, skin.planet);
        Set(planetGlow, skin.glow);
        Set(emptyPlanet, skin.empty);
        Set(baseImage, skin.baseImage);
        // An earlier emptying leaves this picture at alpha 0, so a planet used again needs it
        // restored.
        Alpha(planet, 1f);
        emptyPlanet.SetActive(false);
        SetPlanetClouds(skin.clouds);
    }

    public void SetEmpty()
    {
        StopEmptying();
        if (Owner.ActiveInHierarchy)
        {
            _emptying = StartRoutine(Emptying());
        }
        else
        {
            // No fade is started on an inactive object; its end values are written at once.
            emptyPlanet.SetActive(true);
            Alpha(emptyPlanet, 1f);
            Alpha(planet, 0f);
        }
    }

    public void SetPlanetClouds(ViewLink link)
    {
        var request = ++_cloudRequest;
        clouds?.ReturnToPool();
        clouds = null;
        if (link is not { HasValue: true } || App.Core?.Views is not { } views)
        {
            return;
        }

        views.CreateAsync<CloudView>(
            link,
            made =>
            {
                if (request != _cloudRequest || cloudsPoint == null)
                {
                    // Attaching these would put a second set of clouds on the planet, or clouds
                    // without a point to hang on.
                    made.ReturnToPool();
                    return;
                }

                var t = made.Transform;
                t.SetParent(cloudsPoint, worldPositionStays: false);
                t.LocalPosition = Vector3.Zero;
                t.LocalScale = Vector3.One;
                clouds = made;
            },
            e => EngineLog.LogWarning($"The clouds of {Owner.Name} did not load; the planet is shown without them: {e.Message}"));
    }

    public void EnableSwitchingInstructions(bool enabled) => emptyPlanetInstructions?.SetActive(enabled);

    public Vector3 GetBasePosition() => basePosition?.Position ?? Transform.Position;

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        StopEmptying();
    }

    private static void Set(GenericImage image, SpriteLink sprite)
    {
        // A link without a value leaves the picture as it was.
        if (image.HasValue && sprite is { HasValue: true })
        {
            image.Value?.SetSprite(sprite);
        }
    }

    private static void Alpha(GenericImage image, float alpha)
    {
        if (image.HasValue)
        {
            image.Value?.SetAlpha(alpha);
        }
    }

    private void StopEmptying()
    {
        if (_emptying != null)
        {
            StopRoutine(_emptying);
            _emptying = null;
        }
    }

    private IEnumerator Emptying()
    {
        emptyPlanet.SetActive(true);
        Alpha(emptyPlanet, 0f);
        var t = 0f;
        while (t < 1f)
        {
            if (transitionToEmptyStateDuration <= 0f)
            {
                break;
            }

            Alpha(emptyPlanet, t);
            Alpha(planet, 1f - t);
            // With a duration of 2 seconds and frames of 0.5, t runs 0, 0.25, 0.5, 0.75; at 1 the
            // loop ends and the lines below it write the exact end values.
            t += Time.DeltaTime / transitionToEmptyStateDuration;
            yield return null;
        }

        Alpha(emptyPlanet, 1f);
        Alpha(planet, 0f);
        _emptying = null;
    }
}
