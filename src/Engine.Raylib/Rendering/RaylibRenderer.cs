using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's frame into the window. Commands arrive in engine screen space (y up) and are flipped to the
/// window's y-down space here. Textures are uploaded on first use and again whenever their pixels change; one
/// without pixels draws as a plain quad of its colour. A frame is recorded as it comes and drawn at its end, as its
/// <see cref="FramePlan"/> says: under the software rasterisers of virtual displays every blended pixel costs, and a
/// frame's background, pop-up covers and full-screen windows would otherwise blend the screen several times over.
/// Kept groups are drawn into a picture of their own (a render texture) once they stay the same. Must be used on the
/// thread that opened the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int SweepInterval = 600;

    private readonly RaylibFonts _fonts;
    private readonly ClipStack _clips = new();
    private readonly DrawList _frame = new();
    private readonly FramePlan _plan = new();
    private readonly KeptGroups _kept = new();
    private readonly DrawOrder _order = new();
    private readonly Func<TextCommand, Rect?> _textArea;
    private readonly List<Picture> _pictures = new();
    private readonly TextureAtlas _atlas = new();
    private int _width;
    private Color _clearColor;
    private readonly List<(WeakReference<Texture> Owner, GpuTexture Gpu)> _uploads = new();
    private readonly Utf8Line _line = new();
    private int _screenHeight;
    private Rect _area;
    private bool _boxed;
    private int _framesSinceSweep;
    private bool _inFrame;
    private string? _capturePath;

    public RaylibRenderer(RaylibFonts fonts)
    {
        _fonts = fonts;
        TextMeasurer = new RaylibTextMeasurer(fonts);
        _textArea = TextArea;
    }

    public ITextMeasurer TextMeasurer { get; }

    public RaylibFonts Fonts => _fonts;

    /// <summary>
    /// Where the frame goes in the window, in window pixels from the top-left; what lies outside it is drawn as bars.
    /// Empty: the whole window.
    /// </summary>
    public Rect GameArea { get; set; }

    /// <summary>The colour of the bars beside a letterboxed frame.</summary>
    public Color BarColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>How the last frame was drawn, and what it blended.</summary>
    public FramePlan LastPlan => _plan;

    /// <summary>Screens of pixels blended, summed over the frames since <see cref="ResetFillTotals"/>.</summary>
    public double BlendedScreensTotal { get; private set; }

    /// <summary>The most screens of pixels one frame blended since <see cref="ResetFillTotals"/>.</summary>
    public float BlendedScreensMost { get; private set; }

    /// <summary>Frames drawn since <see cref="ResetFillTotals"/>.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Whether the last requested capture was written: none until one was attempted.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    /// <summary>Writes the next finished frame to an image file (PNG by its extension) at exactly this path.</summary>
    public void CaptureNextFrame(string path)
    {
        _capturePath = Path.GetFullPath(path);
        LastCaptureSucceeded = null;
    }

    public void ResetFillTotals()
    {
        BlendedScreensTotal = 0;
        BlendedScreensMost = 0f;
        FramesDrawn = 0;
    }

    public void BeginFrame(int width, int height, Color clearColor)
    {
        if (_capturePath != null)
        {
            // A captured frame shows every character it has noted so far, not placeholders for atlases under way.
            _fonts.Flush();
        }

        _fonts.Refresh();
        if (++_framesSinceSweep >= SweepInterval)
        {
            _framesSinceSweep = 0;
            ReleaseDeadTextures();
        }

        _frame.Clear();
        _width = width;
        _screenHeight = height;
        _clearColor = clearColor;
        _inFrame = true;
    }

    public void DrawQuad(in QuadCommand quad)
    {
        if (quad.Color.A > 0f)
        {
            _frame.Add(quad);
        }
    }

    public void DrawNineSlice(in NineSliceCommand nineSlice)
    {
        if (nineSlice.Color.A > 0f)
        {
            _frame.Add(nineSlice);
        }
    }

    public void DrawText(in TextCommand text)
    {
        if (!text.Characters.IsEmpty && text.Color.A > 0f && text.FontSize > 0f)
        {
            _frame.Add(text);
        }
    }

    public void PushClip(Rect screenRect) => _frame.PushClip(screenRect);

    public void PopClip() => _frame.Mark(DrawKind.PopClip);

    public void BeginGroup() => _frame.Mark(DrawKind.BeginGroup);

    public void EndGroup() => _frame.Mark(DrawKind.EndGroup);

    private void Draw(in QuadCommand quad, float shade)
    {
        var (id, uv) = quad.Texture != null && Source(quad.Texture, quad.Uv) is { } source ? source : Plain();
        Emit(id, quad.TopLeft, quad.BottomLeft, quad.BottomRight, quad.TopRight, uv, Shaded(quad.Color, shade));
    }

    /// <summary>Draws the frame's quad at a position, as the parts of it that can show anything where the plan split it.</summary>
    private void DrawPlanned(int position, float shade)
    {
        if (!_plan.IsSplit(position))
        {
            Draw(_frame.QuadAt(position), shade);
            return;
        }

        foreach (var part in _plan.PartsOf(position))
        {
            Draw(part, shade);
        }
    }

    /// <summary>Draws a nine-slice; with <paramref name="opaqueCentre"/> its centre cell is written without blending.</summary>
    private void Draw(in NineSliceCommand nineSlice, float shade, bool opaqueCentre = false)
    {
        var sprite = nineSlice.Sprite;
        var color = Shaded(nineSlice.Color, shade);
        if (Source(sprite.Texture, sprite.Uv) is not { } whole)
        {
            var (plain, plainUv) = Plain();
            EmitAxis(plain, nineSlice.ScreenRect, plainUv, color);
            return;
        }

        if (!sprite.HasBorder)
        {
            EmitAxis(whole.Id, nineSlice.ScreenRect, whole.Uv, color);
            return;
        }

        Span<NineSliceLayout.Cell> cells = stackalloc NineSliceLayout.Cell[NineSliceLayout.MaxCells];
        var count = NineSliceLayout.Compute(nineSlice, cells);
        for (var i = 0; i < count; i++)
        {
            // The centre is the middle of nine cells, bottom row first.
            var unblended = opaqueCentre && count == NineSliceLayout.MaxCells && i == NineSliceLayout.MaxCells / 2;
            if (unblended)
            {
                BeginUnblended();
            }

            var (id, uv) = Source(sprite.Texture, cells[i].Uv) ?? whole;
            EmitAxis(id, cells[i].Screen, uv, color);
            if (unblended)
            {
                EndUnblended();
            }
        }
    }

    /// <summary>What follows until <see cref="EndUnblended"/> is written over the pixels under it instead of mixed with them.</summary>
    private static void BeginUnblended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private static void EndUnblended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private unsafe void Draw(in TextCommand text, float shade)
    {
        var characters = text.Characters.Span;
        _fonts.Note(characters);
        var font = _fonts.Get(text.Bold);
        var size = _fonts.PixelSize(text.FontSize, text.Bold);
        var spacing = _fonts.Spacing(size, text.Bold);
        var lineHeight = TextMeasurer.LineHeight(text.FontSize);
        var inset = (lineHeight - size) / 2f;
        var anchor = ScreenSpace.ToWindow(text.Position, _screenHeight);
        var colour = ToRaylib(Shaded(text.Color, shade));
        var rest = characters;
        for (var i = 0; ; i++)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            if (line.Length > 0)
            {
                // The origin shifts each line down from the anchor so rotation turns the whole block about its corner;
                // the engine turns counter-clockwise for positive angles, the window clockwise.
                var origin = new Vector2(0f, -((i * lineHeight) + inset));
                if (_fonts.OnFirstPage(line, text.Bold))
                {
                    fixed (byte* utf8 = _line.Encode(line))
                    {
                        RL.DrawTextPro(font, (sbyte*)utf8, anchor, origin, -text.Rotation, size, spacing, colour);
                    }
                }
                else
                {
                    DrawPagedLine(line, text.Bold, anchor, origin, -text.Rotation, size, spacing, colour);
                }
            }

            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
        }
    }

    /// <summary>
    /// A line with characters on later atlas pages, each drawn from its own page; placed as the single-font text call
    /// places its characters.
    /// </summary>
    private unsafe void DrawPagedLine(ReadOnlySpan<char> line, bool bold, Vector2 position, Vector2 origin, float rotation, float size, float spacing, RColor colour)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0f);
        Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-origin.X, -origin.Y, 0f);
        var scale = size / RaylibFonts.BaseSize;
        var x = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var codepoint = rune.Value;
            var font = _fonts.FontFor(codepoint, bold);
            if (codepoint != ' ' && codepoint != '\t')
            {
                RL.DrawTextCodepoint(font, codepoint, new Vector2(x, 0f), size, colour);
            }

            var index = RL.GetGlyphIndex(font, codepoint);
            var advance = font.Glyphs[index].AdvanceX;
            x += (advance == 0 ? font.Recs[index].Width * scale : advance * scale) + spacing;
        }

        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Where a text may write pixels, in engine space: as wide as its longest line of the font's widest character, and
    /// a font size or line beyond on every side. Never short, for the draw order relies on it. None for turned text,
    /// or a line with characters on the font's later pages.
    /// </summary>
    private Rect? TextArea(TextCommand text)
    {
        if (text.Rotation != 0f)
        {
            return null;
        }

        var lines = 0;
        var longest = 0;
        var rest = text.Characters.Span;
        while (true)
        {
            lines++;
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            if (!_fonts.OnFirstPage(line, text.Bold))
            {
                return null;
            }

            longest = Math.Max(longest, line.Length);
            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
        }

        var size = _fonts.PixelSize(text.FontSize, text.Bold);
        var character = (_fonts.WidestCharacter(text.Bold) * size) + _fonts.Spacing(size, text.Bold);
        var lineHeight = TextMeasurer.LineHeight(text.FontSize);
        var reach = MathF.Max(size, lineHeight);
        var at = text.Position;
        return Rect.FromMinMax(new Vector2(at.X - reach, at.Y - (lines * lineHeight) - reach), new Vector2(at.X + (longest * character) + reach, at.Y + reach));
    }

    private void Push(Rect screenRect) => ApplyScissor(_clips.Push(screenRect));

    private void Pop()
    {
        if (!_clips.Pop())
        {
            EngineLog.LogError("PopClip without a matching PushClip; ignored.");
            return;
        }

        if (_clips.Current is { } outer)
        {
            ApplyScissor(outer);
        }
        else
        {
            EndScissor();
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        _inFrame = false;
        _plan.Make(_frame, _width, _screenHeight, _kept);
        BlendedScreensTotal += _plan.BlendedScreens;
        BlendedScreensMost = MathF.Max(BlendedScreensMost, _plan.BlendedScreens);
        FramesDrawn++;
        PlaceNewPictures();

        // Pictures are drawn before the window's frame begins: a render target resets the window's drawing state.
        for (var g = 0; g < _plan.Groups.Count; g++)
        {
            var group = _plan.Groups[g];
            if (group.ShowsPicture && group.Begin >= _plan.FirstDrawn)
            {
                while (_pictures.Count <= g)
                {
                    _pictures.Add(new Picture());
                }

                _pictures[g].Update(this, group);
            }
        }

        PlaceInWindow();
        BeginWindowFrame(clear: !FirstDrawnFillsWindow());
        Replay();
        EndWindowFrame();

        if (_capturePath != null)
        {
            // Read back before the buffers swap: afterwards the back buffer's contents are undefined.
            Rlgl.DrawRenderBatchActive();
            LastCaptureSucceeded = ScreenCapture.Write(_capturePath);
            _capturePath = null;
        }

        // Characters this frame noted are rasterised while it is presented.
        _fonts.StartNewAtlases();

        // Presents the frame and polls the window's events for the next frame (the window host keeps the frame rate).
        RL.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _uploads)
        {
            gpu.Unload(_atlas);
        }

        foreach (var picture in _pictures)
        {
            picture.Unload();
        }

        _uploads.Clear();
        _atlas.Dispose();
        _fonts.Dispose();
    }

    private static Color Shaded(Color color, float shade) =>
        shade >= 1f ? color : new Color(color.R * shade, color.G * shade, color.B * shade, color.A);

    /// <summary>
    /// Whether the first thing the frame draws writes every pixel of the window (a kept picture, or a quad that hides
    /// the screen), so that nothing of a clear would be left. A clear of the window costs a software rasteriser about
    /// what a copy of the whole window does.
    /// </summary>
    private bool FirstDrawnFillsWindow()
    {
        if (_boxed || !_plan.FirstFillsScreen)
        {
            return false;
        }

        var first = _plan.FirstDrawn;
        return _frame.KindAt(first) != DrawKind.BeginGroup || _pictures[_plan.GroupOf(first)].Ready;
    }

    /// <summary>Where the frame goes in the window, and whether that leaves bars beside it.</summary>
    private void PlaceInWindow()
    {
        _area = GameArea.Width > 0f && GameArea.Height > 0f ? GameArea : new Rect(0f, 0f, _width, _screenHeight);
        _boxed = _area.X != 0f || _area.Y != 0f || _area.Width != RL.GetRenderWidth() || _area.Height != RL.GetRenderHeight();
    }

    private void BeginWindowFrame(bool clear)
    {
        _clips.Clear();
        RL.BeginDrawing();
        var clearColour = Shaded(_clearColor with { A = 1f }, _plan.ClearShade);
        if (_boxed)
        {
            // The frame is drawn shifted into its area and cut to it, so nothing of the world spills into the bars.
            RL.ClearBackground(ToRaylib(BarColor with { A = 1f }));
            RL.DrawRectangle((int)_area.X, (int)_area.Y, (int)_area.Width, (int)_area.Height, ToRaylib(clearColour));
            Rlgl.PushMatrix();
            Rlgl.Translatef(_area.X, _area.Y, 0f);
            ApplyWindowScissor(_area);
        }
        else if (clear)
        {
            RL.ClearBackground(ToRaylib(clearColour));
        }

        // Mirrored sprites (negative scale) turn their quads round; nothing in 2D should be culled for that.
        Rlgl.DisableBackfaceCulling();
    }

    private void Replay()
    {
        _order.Make(_frame, _plan, _width, _screenHeight, _textArea);
        var offScreen = _order.OffScreen;
        for (var k = 0; k < offScreen.Count; k++)
        {
            // Not drawn, but its characters are still made ready for when it scrolls into view.
            _fonts.Note(_frame.TextAt(offScreen[k]).Characters.Span);
        }

        var order = _order.Positions;
        for (var k = 0; k < order.Count; k++)
        {
            var i = order[k];
            var kind = _frame.KindAt(i);
            switch (kind)
            {
                case DrawKind.PushClip:
                    Push(_frame.ClipAt(i));
                    continue;
                case DrawKind.PopClip:
                    Pop();
                    continue;
                case DrawKind.BeginGroup:
                    var g = _plan.GroupOf(i);
                    var group = _plan.Groups[g];
                    if (group.ShowsPicture && i >= _plan.FirstDrawn && _pictures[g].Show(this, _plan.ShadeAt(i), copy: i == _plan.FirstDrawn && _clips.Depth == 0 && !_boxed))
                    {
                        // Nothing is moved across a group's markers: its entries lie between them in the order too.
                        while (order[k] != group.End)
                        {
                            k++;
                        }
                    }

                    continue;
                case DrawKind.EndGroup:
                    continue;
            }

            if (_plan.IsSkipped(i))
            {
                continue;
            }

            var shade = _plan.ShadeAt(i);
            var opaque = _plan.DrawsOpaque(i);
            switch (kind)
            {
                case DrawKind.Quad when opaque:
                    BeginUnblended();
                    Draw(_frame.QuadAt(i), shade);
                    EndUnblended();
                    break;
                case DrawKind.Quad:
                    DrawPlanned(i, shade);
                    break;
                case DrawKind.NineSlice:
                    Draw(_frame.NineSliceAt(i), shade, opaque);
                    break;
                default:
                    Draw(_frame.TextAt(i), shade);
                    break;
            }
        }
    }

    private void EndWindowFrame()
    {
        if (_clips.Depth > 0)
        {
            EngineLog.LogError($"{_clips.Depth} clip rectangle(s) were left pushed at the end of the frame.");
            _clips.Clear();
            EndScissor();
        }

        if (_boxed)
        {
            Rlgl.PopMatrix();
            RL.EndScissorMode();
        }
    }

    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private void EmitAxis(uint textureId, Rect screen, Rect uv, Color color) =>
        Emit(textureId, new Vector2(screen.XMin, screen.YMax), screen.Min, new Vector2(screen.XMax, screen.YMin), screen.Max, uv, color);

    /// <summary>One quad in the window's winding: top-left, bottom-left, bottom-right, top-right (engine corners).</summary>
    private void Emit(uint textureId, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect uv, Color color)
    {
        var h = (float)_screenHeight;
        var c = ToRaylib(color);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.XMin, uv.YMin);
        Rlgl.Vertex2f(topLeft.X, h - topLeft.Y);
        Rlgl.TexCoord2f(uv.XMin, uv.YMax);
        Rlgl.Vertex2f(bottomLeft.X, h - bottomLeft.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(bottomRight.X, h - bottomRight.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMin);
        Rlgl.Vertex2f(topRight.X, h - topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void ApplyScissor(Rect rect)
    {
        var (x, y, w, h) = ScreenSpace.ToScissor(rect, _screenHeight);
        RL.BeginScissorMode(x + (int)_area.X, y + (int)_area.Y, w, h);
    }

    private static void ApplyWindowScissor(Rect area) => RL.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);

    /// <summary>With no clip of the frame's own left, drawing is still cut to the frame's area when it is letterboxed.</summary>
    private void EndScissor()
    {
        if (_boxed)
        {
            ApplyWindowScissor(_area);
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    /// <summary>
    /// Where a texture's pixels are drawn from: the atlas page that holds it when it is sampled within its own edges
    /// (those are clamped, so a page's neighbours never show), else its own window texture. None when it cannot be
    /// drawn textured.
    /// </summary>
    private (uint Id, Rect Uv)? Source(Texture texture, Rect uv)
    {
        if (Track(texture) is not { } gpu)
        {
            return null;
        }

        if (!texture.Repeat && WithinEdges(uv) && gpu.SyncSlot(texture, _atlas) is { } slot)
        {
            return (slot.Id, slot.Map(uv));
        }

        return gpu.Sync(texture) ? (gpu.Id, uv) : null;
    }

    /// <summary>A plain colour: white, from the atlas's white block (the same page as most pictures) when there is one.</summary>
    private (uint Id, Rect Uv) Plain() =>
        _atlas.White is { } white ? (white.Id, white.Map(new Rect(0.5f, 0.5f, 0f, 0f))) : (Rlgl.GetTextureIdDefault(), new Rect(0f, 0f, 1f, 1f));

    private static bool WithinEdges(Rect uv) =>
        MathF.Min(uv.XMin, uv.XMax) >= 0f && MathF.Max(uv.XMin, uv.XMax) <= 1f && MathF.Min(uv.YMin, uv.YMax) >= 0f && MathF.Max(uv.YMin, uv.YMax) <= 1f;

    private GpuTexture? Track(Texture texture)
    {
        if (!texture.HasPixels)
        {
            return null;
        }

        if (texture.RendererData is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.RendererData = gpu;
            _uploads.Add((new WeakReference<Texture>(texture), gpu));
        }

        return gpu;
    }

    /// <summary>
    /// Writes the frame's new and changed small pictures into the atlas before anything is drawn: a page written to
    /// after the frame has drawn from it makes the rasteriser finish what it has so far first.
    /// </summary>
    private void PlaceNewPictures()
    {
        for (var i = _plan.FirstDrawn; i < _frame.Count; i++)
        {
            var kind = _frame.KindAt(i);
            var texture = kind == DrawKind.Quad ? _frame.QuadAt(i).Texture : kind == DrawKind.NineSlice ? _frame.NineSliceAt(i).Sprite.Texture : null;
            if (texture != null && !_plan.IsSkipped(i) && !texture.Repeat && TextureAtlas.Fits(texture.Width, texture.Height) && Track(texture) is { } gpu)
            {
                gpu.SyncSlot(texture, _atlas);
            }
        }
    }

    private void ReleaseDeadTextures()
    {
        for (var i = _uploads.Count - 1; i >= 0; i--)
        {
            if (!_uploads[i].Owner.TryGetTarget(out _))
            {
                _uploads[i].Gpu.Unload(_atlas);
                _uploads.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The picture of one kept group, drawn into a picture of the frame's size when the group's generation (or the
    /// colour under it) changes and shown, without blending, in place of its commands. The group's first quad hides the
    /// whole frame, or the group is the first thing drawn and its picture is made over the clear colour, so the picture
    /// is opaque and putting it over the window's pixels leaves nothing of them.
    /// </summary>
    private sealed class Picture
    {
        private PictureTarget? _target;
        private int _generation = -1;
        private RColor _under;
        private bool _failed;

        /// <summary>Whether there is a picture to show.</summary>
        public bool Ready => !_failed && _target != null;

        public void Update(RaylibRenderer renderer, FramePlan.Group group)
        {
            int width = renderer._width, height = renderer._screenHeight;
            var under = group.OverClear ? ToRaylib(renderer._clearColor with { A = 1f }) : new RColor(0, 0, 0, 0);
            if (_failed || (_target != null && _generation == group.Generation && SameColour(_under, under) && _target.Width == width && _target.Height == height))
            {
                return;
            }

            if (_target == null || _target.Width != width || _target.Height != height)
            {
                Unload();
                _target = PictureTarget.Create(width, height);
                if (_target == null)
                {
                    _failed = true;
                    EngineLog.LogWarning("A kept picture could not be made; its group is drawn in full every frame.");
                    return;
                }
            }

            _target.Begin();
            RL.ClearBackground(under);
            Rlgl.DisableBackfaceCulling();
            var frame = renderer._frame;
            for (var i = group.Begin + 1; i < group.End; i++)
            {
                if (frame.KindAt(i) == DrawKind.Quad)
                {
                    // Whole: the plan splits only what it draws this frame. A picture is made again seldom.
                    renderer.Draw(frame.QuadAt(i), 1f);
                }
                else if (frame.KindAt(i) == DrawKind.NineSlice)
                {
                    renderer.Draw(frame.NineSliceAt(i), 1f);
                }
            }

            PictureTarget.End();
            _generation = group.Generation;
            _under = under;
        }

        /// <summary>
        /// Puts the picture over the frame: copied when <paramref name="copy"/> allows it and it is not darkened,
        /// else drawn as a quad. False when there is none to show.
        /// </summary>
        public bool Show(RaylibRenderer renderer, float shade, bool copy)
        {
            if (!Ready)
            {
                return false;
            }

            if (copy && shade >= 1f && _target!.CopyToWindow())
            {
                return true;
            }

            float width = renderer._width, height = renderer._screenHeight;
            BeginUnblended();
            renderer.Emit(_target!.Texture.Id, new Vector2(0f, height), Vector2.Zero, new Vector2(width, 0f), new Vector2(width, height), PictureTarget.UprightUv, new Color(shade, shade, shade));
            EndUnblended();
            return true;
        }

        public void Unload()
        {
            _target?.Unload();
            _target = null;
        }

        private static bool SameColour(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }

    /// <summary>
    /// The window's copies of a texture, kept in <see cref="Texture.RendererData"/>: its place in the atlas when it is
    /// small, and a texture of its own, made only when it is drawn in a way the atlas cannot show (repeated, or sampled
    /// beyond its edges).
    /// </summary>
    private sealed class GpuTexture
    {
        private Texture2D _handle;
        private int _version = -1;
        private bool? _repeat;
        private bool _failed;
        private TextureAtlas.Slot? _slot;
        private int _slotVersion = -1;
        private bool _noSlot;

        public uint Id => _handle.Id;

        /// <summary>The texture's place in the atlas, with its current pixels; none when it has none.</summary>
        public TextureAtlas.Slot? SyncSlot(Texture texture, TextureAtlas atlas)
        {
            if (_noSlot)
            {
                return null;
            }

            if (_slot == null)
            {
                _slot = atlas.Place(texture.Width, texture.Height);
                if (_slot == null)
                {
                    _noSlot = true;
                    return null;
                }
            }

            if (_slotVersion != texture.Version)
            {
                _slotVersion = texture.Version;
                atlas.Write(_slot, texture.Pixels!);

                // The page has them now; a texture that can make them again need not keep them too.
                texture.ReleasePixels();
            }

            return _slot;
        }

        /// <summary>Uploads new pixels and wrap mode as needed; false when the texture cannot be drawn textured.</summary>
        public unsafe bool Sync(Texture texture)
        {
            if (_version != texture.Version)
            {
                var pixels = texture.Pixels!;
                _version = texture.Version;
                if (_handle.Id != 0)
                {
                    RL.UpdateTexture(_handle, pixels);
                }
                else
                {
                    fixed (byte* data = pixels)
                    {
                        var image = new Image
                        {
                            Data = data,
                            Width = texture.Width,
                            Height = texture.Height,
                            Mipmaps = 1,
                            Format = PixelFormat.UncompressedR8G8B8A8,
                        };
                        _handle = RL.LoadTextureFromImage(image);
                    }

                    if (_handle.Id == 0)
                    {
                        if (!_failed)
                        {
                            EngineLog.LogError($"Texture '{texture.Name}' could not be uploaded; it draws as a plain quad.");
                        }

                        _failed = true;
                        return false;
                    }

                    _failed = false;
                    _repeat = null;
                    RL.SetTextureFilter(_handle, TextureFilter.Bilinear);
                }

                texture.ReleasePixels();
            }

            if (_handle.Id == 0)
            {
                return false;
            }

            if (_repeat != texture.Repeat)
            {
                _repeat = texture.Repeat;
                RL.SetTextureWrap(_handle, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            }

            return true;
        }

        public void Unload(TextureAtlas atlas)
        {
            if (_handle.Id != 0)
            {
                RL.UnloadTexture(_handle);
                _handle = default;
            }

            if (_slot != null)
            {
                atlas.Release(_slot);
                _slot = null;
            }
        }
    }
}
