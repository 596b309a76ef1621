/*
 * Builds small scenes, steps the host and checks the quads that reach the recording renderer:
 * their order, corners and texture regions. WorldScene supplies the host, the main camera and the
 * renderer, and has to exist before a test adds objects. Most expected positions rest on one
 * scale: the screen is 540 by 960 px and the camera's half height is 5 units, so a unit is 960 /
 * 10 = 96 px and the centre is (270, 480). Screen y grows upwards here, while texture v grows
 * downwards.
 */
using System.Numerics;

namespace Engine.Tests.World;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// tests in "Host".
/// </summary>
[Collection("Host")]
public sealed class WorldDrawingTests
{
    [Fact]
    public void Overlapping_sprites_draw_by_layer_then_order_then_creation()
    {
        using var scene = new WorldScene();
        // The orders work against the layers: -10 does not bring the Foreground sprite forward in
        // the list, nor does 100 push the Background one back. Order counts only within a layer,
        // and creation only between equal orders.
        scene.AddSprite("front", "Foreground", order: -10);
        scene.AddSprite("ship", "Transporter", order: 3);
        scene.AddSprite("late-tie", "Factory", order: 1);
        scene.AddSprite("back", "Background", order: 100);
        scene.AddSprite("early-order", "Factory", order: 0);
        scene.AddSprite("default", "Default", order: 50);
        var tie = scene.AddSprite("later-tie", "Factory", order: 1);

        Assert.Equal(["default", "back", "early-order", "late-tie", "later-tie", "ship", "front"], scene.DrawnNames());

        // Order changes take effect the next frame.
        tie.SortingOrder = -1;
        Assert.Equal(["default", "back", "later-tie", "early-order", "late-tie", "ship", "front"], scene.DrawnNames());
    }

    [Fact]
    public void Each_camera_hands_its_background_layer_to_the_renderer_as_one_kept_group()
    {
        using var scene = new WorldScene();
        scene.AddSprite("default", "Default");
        scene.AddSprite("far", "Background", order: -2);
        scene.AddSprite("near", "Background", order: -1);
        scene.AddSprite("factory", "Factory");
        var second = new SceneObject("Second Camera").AddComponent<Camera>();
        // The higher depth makes this camera draw second, so the whole sequence appears twice.
        second.Depth = 1;

        scene.Host.Step(1f / 60f);

        // Group markers become brackets, so one list shows both the order and what each group
        // encloses. Only the two Background sprites may lie inside; Default sorts before that
        // layer and stays outside.
        var shown = scene.Renderer.LastFrame.Select(c => c switch
        {
            QuadCommand q => q.Texture!.Name,
            RecordingRenderer.GroupMarker { Begin: true } => "[",
            _ => "]",
        });
        Assert.Equal(["default", "[", "far", "near", "]", "factory", "default", "[", "far", "near", "]", "factory"], shown);
    }

    [Fact]
    public void Many_sorting_changes_at_once_still_give_the_exact_order()
    {
        using var scene = new WorldScene();
        // The fixed seed repeats the same changes on every run.
        var random = new Random(3);
        var sprites = Enumerable.Range(0, 300).Select(i => scene.AddSprite("s" + i)).ToList();
        for (var round = 0; round < 3; round++)
        {
            foreach (var s in sprites)
            {
                s.SortingLayer = SortingLayers.Names[random.Next(SortingLayers.Names.Count)];
                // The upper bound is exclusive, so orders run from -3 to 2. Six values among 300
                // sprites give many ties, which only the creation order can settle.
                s.SortingOrder = random.Next(-3, 3);
            }

            var expected = sprites
                .Select((s, created) => (s, created))
                .OrderBy(x => SortingLayers.IndexOf(x.s.SortingLayer))
                .ThenBy(x => x.s.SortingOrder)
                .ThenBy(x => x.created)
                .Select(x => x.s.Sprite!.Name);
            Assert.Equal(expected, scene.DrawnNames());
        }
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_are_not_drawn()
    {
        using var scene = new WorldScene();
        var disabled = scene.AddSprite("disabled");
        var inactive = scene.AddSprite("inactive");
        var parent = new SceneObject("parent");
        var child = scene.AddSprite("under-inactive-parent");
        child.Transform.SetParent(parent.Transform);
        var destroyed = scene.AddSprite("destroyed");
        scene.AddSprite("shown");
        var hiddenAtBirth = new SceneObject("born-inactive");
        hiddenAtBirth.SetActive(false);
        // The renderer is added while its object is already inactive, so it must stay hidden now
        // and still appear once the object is activated.
        hiddenAtBirth.AddComponent<SpriteRenderer>().Sprite = WorldScene.MakeSprite("born-inactive");

        disabled.Enabled = false;
        inactive.Owner.SetActive(false);
        parent.SetActive(false);
        SceneObject.Destroy(destroyed.Owner);
        Assert.Equal(["shown"], scene.DrawnNames());

        disabled.Enabled = true;
        parent.SetActive(true);
        hiddenAtBirth.SetActive(true);
        // Renderers that come back take their place by creation, not by when they were enabled
        // again: "disabled" was made first and leads. "inactive" was not reactivated, so it stays
        // out.
        Assert.Equal(["disabled", "under-inactive-parent", "shown", "born-inactive"], scene.DrawnNames());
    }

    [Fact]
    public void A_sprite_maps_from_world_units_to_screen_pixels_through_the_camera()
    {
        using var scene = new WorldScene();
        scene.Camera.Transform.Position = new Vector3(1f, 2f, -10f);
        var sprite = scene.AddSprite("box", position: new Vector3(2f, 3f, 0f));
        scene.Host.Step(0.016f);

        // 100 px at 100 px a unit is one unit; size 5 on a 960 px high screen is 96 px a unit.
        var quad = Assert.Single(scene.Renderer.Quads);
        // The sprite is one unit right of and above the camera, so its centre is (270 + 96, 480 +
        // 96) = (366, 576), and each edge is half a unit, 48 px, away.
        AssertClose(new Vector2(366f - 48f, 576f - 48f), quad.BottomLeft);
        AssertClose(new Vector2(366f - 48f, 576f + 48f), quad.TopLeft);
        AssertClose(new Vector2(366f + 48f, 576f + 48f), quad.TopRight);
        AssertClose(new Vector2(366f + 48f, 576f - 48f), quad.BottomRight);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), quad.Uv);

        // Scale and rotation come from the transform; a quarter turn moves the bottom-left corner to the bottom-right.
        sprite.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        sprite.Transform.LocalEulerZ = 90f;
        scene.Host.Step(0.016f);
        quad = Assert.Single(scene.Renderer.Quads);
        // Scale applies before rotation: the corner at (-0.5, -0.5) becomes (-1, -0.5), and a
        // quarter turn anticlockwise takes it to (0.5, -1), which is 48 px right and 96 px down.
        AssertClose(new Vector2(366f + 48f, 576f - 96f), quad.BottomLeft);
        AssertClose(new Vector2(366f - 48f, 576f + 96f), quad.TopRight);
    }

    [Fact]
    public void Sprites_off_screen_are_skipped_and_flips_mirror_the_picture()
    {
        using var scene = new WorldScene();
        // Forty units are 3840 px from the centre, far beyond the 270 px to the screen's right
        // edge.
        scene.AddSprite("far away", position: new Vector3(40f, 0f, 0f));
        var flipped = scene.AddSprite("flipped");
        flipped.Sprite = WorldScene.MakeSprite("flipped", pivot: new Vector2(0f, 0f));
        flipped.FlipX = true;
        scene.Host.Step(0.016f);

        var quad = Assert.Single(scene.Renderer.Quads);
        Assert.Equal("flipped", quad.Texture!.Name);

        // Mirrored about the origin: the picture now lies left of it, read right to left.
        AssertClose(new Vector2(270f - 96f, 480f), quad.BottomLeft);
        AssertClose(new Vector2(270f, 480f + 96f), quad.TopRight);
        // The quad's corners keep their left-to-right order; the mirroring is in the region, which
        // starts at u = 1 and has a negative width.
        Assert.Equal(new Rect(1f, 0f, -1f, 1f), quad.Uv);
    }

    [Fact]
    public void Sliced_sprites_keep_their_borders_and_stretch_the_middle()
    {
        using var scene = new WorldScene();
        var panel = scene.AddSprite("panel");
        panel.Sprite = WorldScene.MakeSprite("panel", width: 40, height: 40, ppu: 96f, border: new Vector4(10f, 10f, 10f, 10f), pivot: Vector2.Zero);
        panel.DrawMode = SpriteDrawMode.Sliced;
        // On screen the panel is 3 × 96 = 288 px by 2 × 96 = 192 px.
        panel.Size = new Vector2(3f, 2f);
        scene.Host.Step(0.016f);

        var quads = scene.Renderer.Quads.ToList();
        Assert.Equal(9, quads.Count);

        // At 96 px a unit on screen and 96 px a unit in the sprite, the 10 px borders stay 10 px wide.
        var bottomLeft = quads[0];
        AssertClose(new Vector2(270f, 480f), bottomLeft.BottomLeft);
        AssertClose(new Vector2(280f, 490f), bottomLeft.TopRight);
        // With v growing downwards, the bottom 10 of 40 px start at 1 - 10 / 40 = 0.75.
        Assert.Equal(0.75f, bottomLeft.Uv.Y, 4);
        Assert.Equal(0.25f, bottomLeft.Uv.Width, 4);
        // The nine quads come row by row from the bottom left, so index 4 is the middle and 8 the
        // top right.
        var middle = quads[4];
        AssertClose(new Vector2(280f, 490f), middle.BottomLeft);
        AssertClose(new Vector2(270f + 288f - 10f, 480f + 192f - 10f), middle.TopRight);
        AssertClose(new Vector2(270f + 288f, 480f + 192f), quads[8].TopRight);

        // Too small for its borders: they shrink together instead of overlapping.
        panel.Size = new Vector2(0.1f, 2f);
        scene.Host.Step(0.016f);
        // The width is 0.1 × 96 = 9.6 px, less than the 20 px both borders need. No middle column
        // is left, so the first two quads are the left and right borders, meeting at a shared
        // edge.
        var row = scene.Renderer.Quads.Take(2).ToList();
        Assert.Equal(2, row.Count);
        Assert.Equal(row[0].TopRight.X, row[1].BottomLeft.X, 3);
        Assert.Equal(270f + 9.6f, row[1].TopRight.X, 3);
    }

    [Fact]
    public void Tiled_sprites_repeat_and_cut_the_last_tile()
    {
        using var scene = new WorldScene();
        var belt = scene.AddSprite("belt");
        belt.Sprite = WorldScene.MakeSprite("belt", pivot: Vector2.Zero);
        belt.DrawMode = SpriteDrawMode.Tiled;
        belt.Size = new Vector2(2.5f, 1f);
        scene.Host.Step(0.016f);

        var quads = scene.Renderer.Quads.ToList();
        // Each tile is one unit wide, so 2.5 units take two whole tiles and a half one. The last
        // is cut in its region as well as its width, so the picture is not squeezed.
        Assert.Equal(3, quads.Count);
        Assert.Equal(270f + 240f, quads[2].TopRight.X, 3);
        Assert.Equal(new Rect(0f, 0f, 0.5f, 1f), quads[2].Uv);
        Assert.Equal(new Vector2(2.5f, 1f), belt.Size);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_skip_layers_outside_their_mask()
    {
        using var scene = new WorldScene();
        scene.Camera.Depth = 5f;
        var second = new SceneObject("Overlay Camera").AddComponent<Camera>();
        second.Depth = -1f;
        // Bit 0 alone is set, so this camera sees layer 0 only; the sprite on layer 4 would need
        // bit 4.
        second.CullingMask = 1 << 0;
        scene.AddSprite("everywhere");
        var onlyMain = scene.AddSprite("main only");
        onlyMain.Owner.Layer = 4;

        // The overlay camera was made later but draws first, as its depth of -1 is below 5.
        Assert.Equal(["everywhere", "everywhere", "main only"], scene.DrawnNames());

        second.Enabled = false;
        Assert.Equal(["everywhere", "main only"], scene.DrawnNames());
    }

    [Fact]
    public void Unknown_sorting_layers_sort_as_default_and_warn_once_per_name()
    {
        var log = new CaptureLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var scene = new WorldScene();
            // A new name on each run means that no earlier use of it can already have spent its
            // single warning.
            var name = "Nowhere-" + Guid.NewGuid().ToString("N");
            scene.AddSprite("background", "Background");
            // Order 1 puts it after "default", although it was created first. Sorting between the
            // two known layers' sprites therefore shows that it is treated as part of Default.
            scene.AddSprite("lost", name, order: 1);
            scene.AddSprite("default", "Default", order: 0);

            Assert.Equal(["default", "lost", "background"], scene.DrawnNames());
            // Another frame with the same unknown name must not add a second warning.
            scene.Host.Step(0.016f);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(name, StringComparison.Ordinal));
        }
        finally
        {
            // The sink is registered outside the scene, so it is removed even when an assertion
            // fails.
            EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void A_mesh_renderer_scrolls_its_texture_by_the_material_offset()
    {
        using var scene = new WorldScene();
        var obj = new SceneObject("sky");
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Size = new Vector2(2f, 4f);
        // The offset region runs past the 0..1 range, so the texture has to repeat.
        var texture = new Texture("stars", 64, 64) { Repeat = true };
        mesh.Material.MainTexture = texture;
        mesh.Material.SetTextureOffset(Material.PropertyToId("_MainTex"), new Vector2(0.25f, 0.5f));
        mesh.SortingLayer = "Background";
        scene.Host.Step(0.016f);

        var quad = Assert.Single(scene.Renderer.Quads);
        Assert.Same(texture, quad.Texture);
        // An offset set through the "_MainTex" property id must be the one that MainTextureOffset
        // reads.
        Assert.Equal(new Vector2(0.25f, 0.5f), mesh.Material.MainTextureOffset);

        // Texture space is y up; the quad's region is v down, so an upward offset starts the region higher.
        Assert.Equal(new Rect(0.25f, -0.5f, 1f, 1f), quad.Uv);
        AssertClose(new Vector2(270f - 96f, 480f - 192f), quad.BottomLeft);
    }

    [Theory]
    [InlineData(540, 960, 10.8f, 0f, 9.6f)]
    [InlineData(1920, 1080, 10.8f, 0f, 3.0375f)]
    [InlineData(1920, 1080, 10.8f, 5f, 5f)]
    public void Fitting_the_camera_keeps_the_world_width_visible(int width, int height, float worldWidth, float minSize, float expectedSize)
    {
        using var scene = new WorldScene();
        scene.Host.ScreenWidth = width;
        scene.Host.ScreenHeight = height;
        var fitter = scene.Camera.Owner.AddComponent<CameraFitter>();
        fitter.WorldWidth = worldWidth;
        fitter.MinOrthographicSize = minSize;
        scene.Host.Step(0.016f);

        Assert.Equal(expectedSize, scene.Camera.OrthographicSize, 0.001f);
        // A minimum size may show more than the asked width, but never less, so this is a lower
        // bound with a little room for float rounding.
        Assert.True(scene.Camera.ViewRect.Width >= worldWidth - 1e-3f);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        // Corners come from float matrix and scale arithmetic, so a distance under a hundredth of
        // a pixel counts as equal.
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
    }
}
