/*
 * Measures the buttons and texts of a running game as they land on the screen, so that a collider,
 * scale or font size too small fails by name. Both tests start from StartWorking, step frames so
 * that its purchases and hires reach the views, then search the loaded scenes plus the persistent
 * one. Sizes go from world units through Camera.Main to pixels, and from there to a screen 1080
 * wide.
 */
using System.Numerics;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Tests.Views;

/// <summary>
/// The world's buttons answer to a finger (at least 120 of the screen's 1080 across and up) and its texts read at the
/// world's smallest type (34).
/// </summary>
[Collection("Host")]
public sealed class TouchTargetTests : GameHostTest
{
    [Fact]
    public void Every_world_button_of_a_working_zone_takes_a_fingers_tap()
    {
        StartWorking();
        StepFrames(120);

        var camera = Camera.Main!;
        // Turns screen pixels into units of a 1080-wide screen: on a host 540 pixels wide the
        // factor is 2, so a button 60 pixels across counts as 120.
        var perUnit = 1080f / Host.ScreenWidth;
        var buttons = Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene).SelectMany(s => s.RootObjects)
            .SelectMany(o => o.GetComponentsInChildren<Physics2DButton>())
            .ToList();
        Assert.Contains(buttons, b => b.Owner.Name == "Upgrade");
        Assert.Contains(buttons, b => b.Owner.Name == "Hire");

        // The ability badge sits on its supervisor's portrait, whose own tap opens the selection: it stays the
        // badge's size, or it would swallow the portrait's tap (and the factory's beside it).
        Assert.Contains(buttons, b => b.Owner.Name == "Ability");
        buttons.RemoveAll(b => b.Owner.Name == "Ability");
        foreach (var button in buttons)
        {
            // The collider is measured, not the picture, with the scale of its parents included. A
            // circle has one radius, so its diameter fills both X and Y.
            var size = button.Owner.GetComponent<BoxCollider2D>() is { } box
                ? box.Size * new Vector2(box.Transform.LossyScale.X, box.Transform.LossyScale.Y)
                : new Vector2(2f * button.Owner.GetComponent<CircleCollider2D>()!.Radius * button.Transform.LossyScale.X);
            // Only the distance between the two projected points counts, so where the camera
            // stands drops out.
            var a = camera.WorldToScreenPoint(Vector3.Zero);
            var b = camera.WorldToScreenPoint(new Vector3(size, 0f));
            var onScreen = Vector2.Abs(new Vector2(b.X - a.X, b.Y - a.Y)) * perUnit;
            Assert.True(onScreen.X >= 119.5f && onScreen.Y >= 119.5f, $"{button.Owner.Name} under {button.Transform.Parent?.Owner.Name} answers to {onScreen.X:0} x {onScreen.Y:0}");
        }
    }

    [Fact]
    public void Every_world_text_of_a_working_zone_reads_at_the_worlds_smallest_type_or_larger()
    {
        StartWorking();
        var small = new List<string>();
        // Texts can change as the zone works, so 600 frames are sampled every 50, and a complaint
        // that repeats is listed once.
        for (var moment = 0; moment < 12; moment++)
        {
            StepFrames(50);
            small.AddRange(SmallWorldTexts());
        }

        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }

    /// <summary>The shipped game with its first factory bought and every station supervised: every kind of button out.</summary>
    private void StartWorking()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var zone = game.Controller!.World.ActiveZone;
        game.Controller.World.Funds.Add(new BigNumber(20_000));
        var factory = zone.GetFactory(0)!;
        // Hiring waits for the purchase's callback, and each supervisor is assigned only once
        // hired. Nothing here steps the host, so the calling test must.
        factory.Purchase(payWithSoft: true).Done(_ =>
        {
            foreach (var station in new ISubordinate[] { factory, zone.Transporter, zone.Workplace })
            {
                station.Supervisors.BuyNew().Done(hired => station.Supervisors.Assign(hired));
            }
        });
    }

    private List<string> SmallWorldTexts()
    {
        var camera = Camera.Main!;
        var perUnit = 1080f / Host.ScreenWidth;
        // A text that UIGeometry can place on the screen belongs to the interface, not the world,
        // and is skipped, as are empty ones.
        var texts = Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene).SelectMany(s => s.RootObjects)
            .SelectMany(o => o.GetComponentsInChildren<Engine.UI.RichText>())
            .Where(t => !Engine.UI.UIGeometry.TryGetLocalToScreen(t.Transform, out _) && !string.IsNullOrEmpty(t.Text))
            .ToList();
        // Without this the test would pass when the search finds no text at all.
        Assert.True(texts.Count > 10, $"only {texts.Count} world texts");
        return texts
            .Select(t =>
            {
                var a = camera.WorldToScreenPoint(t.Transform.Position);
                var b = camera.WorldToScreenPoint(t.Transform.Position + new Vector3(0f, t.FontSize * t.Transform.LossyScale.Y, 0f));
                return (Text: t, Size: MathF.Abs(b.Y - a.Y) * perUnit);
            })
            .Where(x => x.Size < 33.5f)
            .Select(x => $"{x.Text.Owner.Name} under {x.Text.Transform.Parent?.Owner.Name}/{x.Text.Transform.Parent?.Parent?.Owner.Name} \"{x.Text.Text}\" at {x.Size:0}")
            .ToList();
    }
}
