using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tutorials;

namespace Brannock.Core;

/// <summary>Where the templates of windows, the heads-up display and world views put the hint of a tutorial step.</summary>
public static class TutorialMarkers
{
    public const string StepsFolder = "Tutorial/Steps/";

    /// <summary>A marker filling <paramref name="target"/> for the step named like its asset ("UpgradeFactoryUI").</summary>
    public static TutorialStepView Add(RectTransform target, string step)
    {
        ArgumentNullException.ThrowIfNull(target);
        var marker = WindowLook.Stretched(target, "Tutorial " + step);

        // Inside a row or a list the marker must not take a place of its own.
        marker.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
        return Mark(marker.Owner, step);
    }

    /// <summary>A marker at <paramref name="target"/>'s origin in the world, for a world hint.</summary>
    public static TutorialStepView AddWorld(Transform target, string step)
    {
        ArgumentNullException.ThrowIfNull(target);
        var marker = new SceneObject("Tutorial " + step);
        marker.Transform.SetParent(target, worldPositionStays: false);
        return Mark(marker, step);
    }

    /// <summary>Makes an existing object (a placeholder a template already has) the marker of the step.</summary>
    public static TutorialStepView Mark(SceneObject marker, string step)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var view = marker.AddComponent<TutorialStepView>();
        view.tutorialStepLink = Link.Create<TutorialStepLink>(StepsFolder + step);
        return view;
    }
}
