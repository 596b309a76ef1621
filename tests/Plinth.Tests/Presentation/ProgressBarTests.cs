/*
 * Checks the numbers that progress bars hand to their graphics: fill, scale, slider value, marker
 * position, tile size and lit stars. A bar takes either a count and a total or a ready fraction,
 * and its public fields are wired by hand before the first SetUp. The bar kinds differ on
 * fractions above one, so those results are checked kind by kind. The damage bar also depends on
 * time, which its test advances with Step, given a number of frames and the seconds of each.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Tests.Modules;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class ProgressBarTests : HostTest
{
    /// <summary>
    /// A total of zero is decided without dividing: 0 of 0 is empty and 4 of 0 is full. 12 of 10
    /// stops at a full bar, while the label keeps the numbers as given.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0.3f, "3/10")]
    [InlineData(0, 0, 0f, "0/0")]
    [InlineData(4, 0, 1f, "4/0")]
    [InlineData(12, 10, 1f, "12/10")]
    public void A_fill_bar_shows_the_fraction_and_the_count_and_never_an_undefined_fraction(int current, int total, float fill, string text)
    {
        var bar = SceneObject.CreateRect("Bar").AddComponent<ImageFillProgressBar>();
        bar.barImage = bar.Owner.AddComponent<Image>();
        bar.barImage.Type = ImageType.Filled;
        var (label, generic) = Label();
        bar.amountText = generic;

        bar.SetUp(current, total);

        Assert.Equal(fill, bar.barImage.FillAmount, 4);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void Every_bar_shows_a_total_of_zero_as_empty_and_not_a_number_as_empty()
    {
        var owner = SceneObject.CreateRect("Bars");
        var simple = owner.AddComponent<SimpleProgressBar>();
        simple.bar = SceneObject.CreateRect("Fill").Transform;
        var slider = owner.AddComponent<SliderProgressBar>();
        slider.slider = SceneObject.CreateRect("Slider").AddComponent<Slider>();
        var moving = owner.AddComponent<MovingProgressBar>();
        moving.bar = new SceneObject("Marker").Transform;
        moving.start = new SceneObject("Start").Transform;
        moving.finish = new SceneObject("Finish").Transform;
        // The start stays at the origin, so the marker's X is ten times the progress.
        moving.finish.Position = new Vector3(10f, 0f, 0f);
        var tiled = owner.AddComponent<TiledSpriteProgressBar>();
        tiled.sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        tiled.sprite.Size = new Vector2(4f, 1f);

        foreach (IProgressBar bar in new IProgressBar[] { simple, slider, moving, tiled })
        {
            bar.SetUp(0, 0);
        }

        Assert.Equal(0f, simple.bar.LocalScale.X);
        Assert.Equal(0f, slider.slider.NormalizedValue);
        Assert.Equal(0f, moving.bar.Position.X);
        Assert.Equal(0f, tiled.sprite.Size.X);

        // Not a number scales the simple bar to zero; for the marker only a real position is
        // demanded, not a particular one.
        simple.SetUp(float.NaN);
        moving.SetUp(float.NaN);
        Assert.Equal(0f, simple.bar.LocalScale.X);
        Assert.False(float.IsNaN(moving.bar.Position.X));

        // The marker stops at its finish, but the simple bar does not limit a fraction and
        // stretches to 1.5. A caller that can exceed one must limit it beforehand.
        moving.SetUp(1.5f);
        Assert.Equal(10f, moving.bar.Position.X);
        simple.SetUp(1.5f);
        Assert.Equal(1.5f, simple.bar.LocalScale.X);
    }

    [Fact]
    public void A_tiled_bar_keeps_the_size_of_its_first_call_as_full()
    {
        var bar = new SceneObject("Bar").AddComponent<TiledSpriteProgressBar>();
        bar.sprite = bar.Owner.AddComponent<SpriteRenderer>();
        // Has to be set before the first SetUp, which takes the current size as full.
        bar.sprite.Size = new Vector2(4f, 2f);

        bar.SetUp(0.5f);
        Assert.Equal(new Vector2(2f, 2f), bar.sprite.Size);
        // The result is 4 and not 2, because progress is measured against the remembered full size
        // and not the size the last call left.
        bar.SetUp(1f);
        Assert.Equal(new Vector2(4f, 2f), bar.sprite.Size);

        // Switching the axis brings the width back to its full 4 and cuts the height: 0.25 of 2 is
        // 0.5.
        bar.vertical = true;
        bar.SetUp(0.25f);
        Assert.Equal(new Vector2(4f, 0.5f), bar.sprite.Size);
    }

    /// <summary>
    /// The total sets how many stars exist and the current value how many of them are lit from the
    /// first on. 5 of 3 lights three and adds none.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "++---")]
    [InlineData(5, 3, "+++")]
    [InlineData(0, 0, "")]
    public void A_star_bar_lights_the_first_stars_of_the_total(int current, int total, string lit)
    {
        var stars = StarBar();

        stars.SetUp(current, total);

        Assert.Equal(lit, Lit(stars));
    }

    /// <summary>
    /// Stars are rounded down: 0.5 of three is 1.5 and lights one, 0.99 is 2.97 and lights two. The
    /// last star needs the full 1. The maximum of three is the bar's default.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "+--")]
    [InlineData(0.99f, "++-")]
    [InlineData(1f, "+++")]
    public void A_star_bar_turns_a_fraction_into_stars_of_its_maximum(float progress, string lit)
    {
        var stars = StarBar();

        stars.SetUp(progress);

        Assert.Equal(lit, Lit(stars));
    }

    [Fact]
    public void A_damage_bar_waits_half_a_second_then_closes_the_gap_and_a_second_hit_restarts_the_wait()
    {
        var hp = new SceneObject("Hp").AddComponent<HpBar>();
        hp.damageBar = new SceneObject("Damage").AddComponent<MovingProgressBar>();
        hp.damageBar.bar = new SceneObject("Marker").Transform;
        hp.damageBar.start = new SceneObject("Start").Transform;
        hp.damageBar.finish = new SceneObject("Finish").Transform;
        // With the finish at 100, the marker's X reads as a percentage.
        hp.damageBar.finish.Position = new Vector3(100f, 0f, 0f);
        Step(1, 0.1f);

        // The second argument is where the marker jumps at once, 0.8 to 80; the first is where it
        // will end.
        hp.ReportDamage(0.2f, 0.8f);
        Assert.Equal(80f, hp.damageBar.bar.Position.X, 3);
        // Three steps make 0.375 s, still inside the half second of waiting.
        Step(3, 0.125f);
        Assert.Equal(80f, hp.damageBar.bar.Position.X, 3);

        hp.ReportDamage(0.1f, 0.6f);
        Assert.Equal(60f, hp.damageBar.bar.Position.X, 3);
        // By now 0.75 s have passed since the first hit, so a marker still at 60 proves that the
        // second hit restarted the wait.
        Step(3, 0.125f);
        Assert.Equal(60f, hp.damageBar.bar.Position.X, 3);
        // The fourth step completes 0.5 s and already moves the marker: the gap from 60 to 10 is
        // 50, and 0.625 of it, five times the step, is 31.25.
        Step(1, 0.125f);
        Assert.Equal(28.75f, hp.damageBar.bar.Position.X, 2);
        // Five times 0.25 would be more than the whole gap, yet the marker lands on 10 and does
        // not pass it.
        Step(1, 0.25f);
        Assert.Equal(10f, hp.damageBar.bar.Position.X, 2);
    }

    /// <summary>
    /// Both results sit on one object: the bar writes through the field, and the test reads the raw
    /// text.
    /// </summary>
    private static (RichText Text, GenericText Field) Label()
    {
        var obj = SceneObject.CreateRect("Label");
        var text = obj.AddComponent<RichText>();
        obj.AddComponent<TMPTextWrapper>();
        return (text, new GenericText(obj));
    }

    private static StarBar StarBar()
    {
        // The star is built inside the lambda so that its activeStar points to a child of the same
        // hierarchy. An unlit star remains an active element and only its inner object is off.
        var template = SceneObject.CreateTemplate(() =>
        {
            var star = SceneObject.CreateRect("Star");
            var lit = SceneObject.CreateRect("Lit");
            lit.Transform.SetParent(star.Transform, worldPositionStays: false);
            star.AddComponent<StarElement>().activeStar = lit;
            return star;
        });
        var bar = SceneObject.CreateRect("Stars").AddComponent<StarBar>();
        bar.starsSet = bar.Owner.AddComponent<ElementSet>();
        bar.starsSet.element = template.GetComponent<StarElement>();
        return bar;
    }

    /// <summary>
    /// One character for each active element, so the string's length also checks the number of
    /// stars: 2 of 5 gives "++---".
    /// </summary>
    private static string Lit(StarBar bar) =>
        string.Concat(bar.starsSet!.GetActiveElements<StarElement>().Select(s => s.activeStar!.ActiveSelf ? '+' : '-'));
}
