/*
 * Checks the widgets that show texts and pictures: promised and localized texts, stat changes,
 * curved text, links, downloads and amount icons. The constructor puts the app to sleep and
 * registers a switchable localization, so each test decides when the modules count as ready and
 * when the language changes. Helpers at the end build the widgets on bare objects, and results are
 * read after a promise settles, an event fires or some frames pass. The app state is static and is
 * therefore reset on disposal too.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Tests.Modules;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class TextWidgetTests : HostTest
{
    /// <summary>
    /// New for each test, so its subscriber count starts at zero.
    /// </summary>
    private readonly SwitchableLocalization _local = new();

    public TextWidgetTests()
    {
        // Written with its full name because App alone means the fixture's own app; the state
        // belongs to the class.
        Plinth.Core.App.SetState(AppState.Asleep);
        // Placed among the ready modules directly, so no module start-up runs for it.
        App.ReadyModules[new ModuleLink("Fake", "Localization")] = _local;
    }

    public override void Dispose()
    {
        Plinth.Core.App.SetState(AppState.Asleep);
        base.Dispose();
    }

    [Fact]
    public void A_promised_text_shows_dots_then_the_value_in_its_format_as_plain_text()
    {
        var (wrapper, label) = Wrapper();
        var number = Promise<int>.Create();
        var name = Promise<string>.Create();
        var never = Promise<int>.Create();

        // The format is kept until the value arrives: 42 in "x{0}" becomes "x42". Until then the
        // label shows the pending dots.
        wrapper.SetAsync(number, "x{0}");
        Assert.Equal(TMPTextWrapper.Pending, label.Text);
        number.Resolve(42);
        Assert.Equal("x42", wrapper.Text);

        wrapper.SetAsync(name);
        // The opening brackets are escaped, so markup inside a fetched name is shown as characters
        // and does not colour the label.
        name.Resolve("<color=red>Admin</color>");
        Assert.Equal("&lt;color=red>Admin&lt;/color>", wrapper.Text);

        wrapper.SetAsync(never);
        // A rejection leaves the dots standing; the error does not reach the label.
        never.Reject(new InvalidOperationException("no name"));
        Assert.Equal(TMPTextWrapper.Pending, wrapper.Text);
    }

    // The rows hold values xUnit cannot serialize, which would fold them into one case: each row is a case by its place.
    private static readonly (ValueDelta Delta, string BaseText, string DeltaText, string Colour)[] _deltas =
    [
        (new ValueDelta { baseFloatValue = 1.5f, upgradeByFloatValue = 2.25f, postFix = "s", name = "#speed" }, "1,50s", "+0,75s", "positive"),
        (new ValueDelta { baseFloatValue = 3f, upgradeByFloatValue = 2.5f, postFix = "s", name = "#speed" }, "3,00s", "-0,50s", "negative"),
        // A stat the upgrade leaves as it is shows no change.
        (new ValueDelta { baseFloatValue = 2f, upgradeByFloatValue = 2f, name = "#speed" }, "2,00", string.Empty, "constant"),
        // A unit that is a text key is the language's own: its format places the number. The row's time unit gets
        // better going down, so a shorter time is the good colour and a longer one the warning.
        (new ValueDelta { baseFloatValue = 4f, upgradeByFloatValue = 3.5f, postFix = "#sec", name = "#speed" }, "4,00 sec", "-0,50 sec", "positive"),
        (new ValueDelta { baseFloatValue = 3.5f, upgradeByFloatValue = 4f, postFix = "#sec", name = "#speed" }, "3,50 sec", "+0,50 sec", "negative"),
        (new ValueDelta { baseFloatValue = 1f, upgradeByFloatValue = 2f, name = "#speed", icon = Link.Create<SpriteLink>("Sprites/Speed") }, "1,00", "+1,00", "positive"),
        (new ValueDelta { baseFloatValue = 2f, upgradeByFloatValue = 2f, reachedMaxLevel = true, name = "#speed" }, "2,00", "MAX", "positive"),
        (new ValueDelta { baseValue = new BigNumber(1_000_000), upgradeValue = new BigNumber(1_500_000), name = "#speed" }, new BigNumber(1_000_000).ToString(), "+" + new BigNumber(500_000).ToString(), "positive"),
    ];

    /// <summary>
    /// Passes only the index of a row; the count follows the array, so a new row becomes a case by
    /// itself.
    /// </summary>
    public static TheoryData<int> Deltas => [.. Enumerable.Range(0, _deltas.Length)];

    [Theory]
    [MemberData(nameof(Deltas))]
    public void A_delta_row_shows_the_value_its_change_and_the_colour_of_the_change(int index)
    {
        var (delta, baseText, deltaText, colour) = _deltas[index];
        var row = DeltaRow();
        // Names the unit whose decrease is good. Rows with the plain "s" are not listed, so for
        // them going from 3 to 2.5 counts as negative.
        row.lowerIsBetter = ["#sec"];

        // The change is the upgraded value minus the base, 2.25 - 1.5 giving "+0,75s", with two
        // decimals and a written sign. At the maximum level the localized "#max" text takes its
        // place, even though both values are equal.
        row.SetUp(delta);

        Assert.Equal(baseText, row.baseValueText!.Text);
        Assert.Equal(deltaText, row.deltaValueText!.Text);
        Assert.Equal("Speed", row.nameText!.Text);
        // Only a stat with an icon shows the icon's slot.
        Assert.Equal(delta.icon != null, row.icon.SceneObject!.ActiveSelf);
        // The expected shade is read from the row itself, so the palette can change without
        // breaking the test.
        var expected = colour switch
        {
            "positive" => row.positiveDeltaColor,
            "negative" => row.negativeDeltaColor,
            _ => row.constantDeltaColor,
        };
        Assert.Equal(expected, row.deltaValueText.Color);
    }

    [Fact]
    public void A_localized_text_enabled_before_the_core_modules_translates_once_they_are_and_follows_language_changes()
    {
        var obj = SceneObject.CreateRect("Greeting");
        var label = obj.AddComponent<RichText>();
        var localized = obj.AddComponent<LocalizedText>();
        localized.key = "#greeting";
        localized.parameter = "Ada";
        // Frames alone change nothing while the app sleeps, and the label stays empty instead of
        // showing the raw key.
        Step(2, 1f / 60f);
        Assert.Equal(string.Empty, label.Text);

        // No frame is stepped after this: the text is translated within the state change, and the
        // language switch below redraws it just as directly.
        Plinth.Core.App.SetState(AppState.CoreModulesInitialized);
        Assert.Equal("Hello Ada", label.Text);

        _local.SetLanguage(PlatformLanguage.German);
        Assert.Equal("Hallo Ada", label.Text);
        Assert.Equal(1, _local.Subscribers);

        // Disabling has to release the handler that enabling adds, or the count would be two here.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(1, _local.Subscribers);
        SceneObject.Destroy(obj);
        Assert.Equal(0, _local.Subscribers);
    }

    [Fact]
    public void A_curved_text_lifts_the_characters_at_a_quarter_and_three_quarters_by_20_and_leaves_the_middle_on_the_baseline()
    {
        // Of six equally wide characters, the second is centred at 1.5/6, a quarter of the width,
        // and the fifth at 4.5/6, three quarters.
        var (curve, label) = Curved("ABCDEF");
        // A copy of the flat positions; without it both sides of the comparison would read the
        // warped text.
        var before = label.TextInfo.Characters.ToArray();

        curve.Warp();

        var after = label.TextInfo.Characters.ToArray();
        Assert.Equal(10f, curve.CurveScale);
        Assert.Equal(20f, after[1].BottomLeft.Y - before[1].BottomLeft.Y, 1);
        Assert.Equal(20f, after[4].TopRight.Y - before[4].TopRight.Y, 1);
        // The width is unchanged, so a character is moved along the curve and not stretched.
        Assert.Equal(before[1].TopRight.X - before[1].BottomLeft.X, after[1].TopRight.X - after[1].BottomLeft.X, tolerance: 0.1);

        // Five characters put index 2 at 2.5/5, exactly the middle, where the curve gives no lift.
        var (middleCurve, middleLabel) = Curved("ABCDE");
        var middleBefore = middleLabel.TextInfo.Characters[2];
        middleCurve.Warp();
        Assert.Equal(middleBefore.BottomLeft.Y, middleLabel.TextInfo.Characters[2].BottomLeft.Y, tolerance: 0.05);
    }

    [Fact]
    public void A_curved_text_warps_again_one_frame_after_a_language_change()
    {
        // The warp after a language change comes frames later and not inside the event, so this
        // test gives the app a timer before it builds the curve.
        App.Timer = MakeModule<Plinth.CoroutineTimer.CoroutineTimer>();
        var (curve, label) = Curved("ABCDEF");
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        var flat = label.TextInfo.Characters[1].BottomLeft.Y;

        _local.SetLanguage(PlatformLanguage.German);
        // Still flat directly after the switch, which shows that the warp is postponed.
        Assert.Equal(flat, label.TextInfo.Characters[1].BottomLeft.Y);
        Step(2, 1f / 60f);

        // One lift of 20 above the flat position: the new warp does not add to an earlier one.
        Assert.Equal(flat + 20f, label.TextInfo.Characters[1].BottomLeft.Y, 1);
    }

    [Fact]
    public void A_link_opens_only_when_it_is_an_http_address_on_an_allowed_host()
    {
        // The settings are found by an address made from their type. The list names
        // "docs.example", and the first link's host is a subdomain of it, which is accepted too.
        Content.Asset<Link>(typeof(LinkSettings).ToAddress(), new LinkSettings { allowedHosts = ["docs.example"] });
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = SceneObject.CreateRect("Terms");
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Filling the canvas and using a large font gives each link enough area for PointOnLink to
        // find it.
        obj.RectTransform!.Stretch();
        var label = obj.AddComponent<RichText>();
        label.FontSize = 60f;
        label.Text = "<link=https://help.docs.example/terms>Terms</link> and <link=javascript:alert(1)>Trick</link> or <link=https://evil.example/x>Evil</link>";
        var link = obj.AddComponent<HyperLink>();
        var clicked = new List<string>();
        // Records the address of each clicked link, whether or not it is opened afterwards.
        link.OnLinkClicked += clicked.Add;
        // The label needs a frame of layout before PointOnLink can find its links.
        Step(1, 1f / 60f);

        foreach (var index in new[] { 0, 1, 2 })
        {
            Host.Script!.Tap(PointOnLink(label, index));
            Step(2, 1f / 60f);
        }

        // This point lies on no link, so the list below must still have three entries.
        Host.Script!.Tap(new Vector2(5f, 5f));
        Step(2, 1f / 60f);

        Assert.Equal(["https://help.docs.example/terms", "javascript:alert(1)", "https://evil.example/x"], clicked);
        // All three clicks are reported but only one address is opened. The script address fails
        // on its scheme and the last on its host, which makes the two warnings.
        Assert.Equal(["https://help.docs.example/terms"], ((RecordingUrlOpener)Host.Device.Urls).Opened);
        Assert.Equal(2, Log.At(LogLevel.Warning).Count(e => e.Text.Contains("is not opened", StringComparison.Ordinal)));

        // Turns off only the opening: the fourth click is still reported, and the opener keeps its
        // single entry although this host is allowed.
        link.openLinkOnClick = false;
        Host.Script!.Tap(PointOnLink(label, 0));
        Step(2, 1f / 60f);
        Assert.Equal(4, clicked.Count);
        Assert.Single(((RecordingUrlOpener)Host.Device.Urls).Opened);
    }

    [Fact]
    public void A_downloadable_picture_spins_until_its_texture_arrives_and_shows_the_fallback_without_a_promise()
    {
        var obj = SceneObject.CreateRect("Avatar");
        var image = obj.AddComponent<RawImage>();
        var picture = obj.AddComponent<DownloadabeRawImage>();
        picture.loadingIcon = SceneObject.CreateRect("Spinner").Transform;
        picture.fallbackTexture = new Texture("fallback", 1, 1);
        var download = Promise<Texture>.Create();

        picture.SetUp(download);
        Assert.False(image.Enabled);
        // With scaled time stopped the spinner must still turn, so it has to run on unscaled time:
        // 0.25 s gives 90 degrees, one turn per second.
        Time.TimeScale = 0f;
        Step(1, 0.25f);
        Assert.Equal(90f, picture.loadingIcon.LocalEulerZ, 1);

        var avatar = new Texture("avatar", 2, 2);
        download.Resolve(avatar);
        Assert.True(image.Enabled);
        Assert.Same(avatar, image.Texture);
        Assert.False(picture.loadingIcon.Owner.ActiveSelf);

        // No promise means nothing to wait for, so the fallback is set at once.
        picture.SetUp(null);
        Assert.Same(picture.fallbackTexture, image.Texture);
    }

    [Fact]
    public void A_world_picture_without_a_sprite_link_is_hidden_with_an_error_and_alpha_keeps_the_colour()
    {
        var obj = new SceneObject("Icon");
        var renderer = obj.AddComponent<SpriteRenderer>();
        // Three different channels, so the check below would notice if setting alpha disturbed or
        // swapped one of them.
        renderer.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var wrapper = obj.AddComponent<SpriteRendererWrapper>();

        wrapper.SetAlpha(0.5f);
        // A link without a value hides the renderer and logs an error naming the object instead of
        // throwing.
        wrapper.SetSprite(Link.CreateNull<SpriteLink>());

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), renderer.Color);
        Assert.False(renderer.Enabled);
        Assert.True(Logged(LogLevel.Error, "SpriteLink does not have any value on Icon. Did you forget to assign it in inspector? Path: null."));
    }

    [Fact]
    public void An_amount_icon_follows_its_source_only_while_enabled()
    {
        var (_, label) = Wrapper();
        var icon = SceneObject.CreateRect("Funds").AddComponent<AmountIcon>();
        icon.amountText = new GenericText(label.Owner);
        var amount = new StatefulEvent<BigNumber>(new BigNumber(5));

        // Setting up twice with one source is allowed, and the current value appears without
        // waiting for a change.
        icon.SetUp(amount, Link.CreateNull<SpriteLink>());
        icon.SetUp(amount, Link.CreateNull<SpriteLink>());
        Assert.Equal(new BigNumber(5).ToString(), label.Text);
        amount.SetValue(new BigNumber(7));
        Assert.Equal(new BigNumber(7).ToString(), label.Text);

        icon.Enabled = false;
        amount.SetValue(new BigNumber(9));
        Assert.Equal(new BigNumber(7).ToString(), label.Text);
        // Enabling listens again but does not catch up: the 9 set in between stays unseen, and the
        // label keeps 7 until the next change. Code that needs the latest value at once has to
        // call SetUp again.
        icon.Enabled = true;
        Assert.Equal(new BigNumber(7).ToString(), label.Text);
        amount.SetValue(new BigNumber(11));
        Assert.Equal(new BigNumber(11).ToString(), label.Text);
    }

    /// <summary>
    /// The label is added before its wrapper, and both are returned so a test can write through one
    /// and read the other.
    /// </summary>
    private static (TMPTextWrapper Wrapper, RichText Label) Wrapper()
    {
        var obj = SceneObject.CreateRect("Label");
        var label = obj.AddComponent<RichText>();
        return (obj.AddComponent<TMPTextWrapper>(), label);
    }

    private static DeltaInfo DeltaRow()
    {
        var row = SceneObject.CreateRect("Row").AddComponent<DeltaInfo>();
        row.baseValueText = SceneObject.CreateRect("Base").AddComponent<RichText>();
        row.deltaValueText = SceneObject.CreateRect("Delta").AddComponent<RichText>();
        row.nameText = SceneObject.CreateRect("Name").AddComponent<RichText>();
        // The icon gets an object of its own, so its active flag alone tells whether the slot is
        // shown.
        var icon = SceneObject.CreateRect("Icon");
        icon.AddComponent<ImageWrapper>();
        row.icon = new GenericImage(icon);
        return row;
    }

    private static (CurveText Curve, RichText Label) Curved(string text)
    {
        var obj = SceneObject.CreateRect("Curved");
        obj.RectTransform!.SizeDelta = new Vector2(1000f, 200f);
        var label = obj.AddComponent<RichText>();
        label.FontSize = 40f;
        label.Alignment = UIAlignment.Center;
        label.Text = text;
        var curve = obj.AddComponent<CurveText>();
        // Forces the layout now, so the character positions can be read without stepping a frame.
        label.ForceMeshUpdate();
        return (curve, label);
    }

    /// <summary>
    /// Tries the screen on a grid of 4 pixels, row by row, and returns the first hit moved by 2 on
    /// both axes, away from the link's edge: a hit at (40, 8) gives (42, 10). Only links already
    /// laid out can be found.
    /// </summary>
    private Vector2 PointOnLink(RichText label, int link)
    {
        for (var y = 0f; y < Host.ScreenHeight; y += 4f)
        {
            for (var x = 0f; x < Host.ScreenWidth; x += 4f)
            {
                if (label.FindLinkAt(new Vector2(x, y), null) == link)
                {
                    return new Vector2(x + 2f, y + 2f);
                }
            }
        }

        // Fails loudly, because a made-up point would look like a tap that the link ignored.
        throw new InvalidOperationException($"link {link} is not on screen");
    }
}
