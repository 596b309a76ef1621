/*
 * Keeps one root canvas as a flat node list and turns it into draw commands and raycast hits.
 * Refresh has to run before Emit or Raycast, since both read the ranges, matrices, clips and group
 * values it leaves on the nodes. It works in a fixed order: structure, then changed inputs and
 * text measuring, then layout and geometry, then group and unit state. Nodes, graphics, layout
 * sources and units refer to each other by list index, so an index holds only until the next
 * rebuild. Layout groups are handed the tree itself, so they can ask it for child sizes during a
 * pass.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The objects under one root canvas, flattened depth-first. Each refresh compares the hierarchy and every rect's
/// inputs with what was seen last; only when something differs does it rebuild the node list or run layout and
/// resolve the rects again. A graphic whose size changed (a new text) lays out again only the subtree of the layout
/// group chain above it. Graphics keep their draw commands until they are marked dirty or move on screen.
/// </summary>
internal sealed class UITree
{
    private readonly Canvas _root;
    private readonly List<UINode> _nodes = new();
    private readonly Stack<UINode> _pool = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Graphic> _previousGraphics = new();
    private readonly List<ILayoutElement> _layoutSources = new();
    private readonly List<CanvasUnit> _units = new();
    private readonly Stack<CanvasUnit> _unitPool = new();
    private readonly UIMeshBuilder _builder = new();

    // Nodes whose subtree needs layout because a graphic in it changed size; the whole tree's layout supersedes them.
    private readonly List<int> _layoutRoots = new();
    /// <summary>
    /// Stack of the subtree ends of the masks open during Emit, kept between calls to avoid
    /// allocating and doubled when full.
    /// </summary>
    private int[] _maskEnds = new int[8];
    private bool _structureDirty = true;
    private bool _layoutDirty = true;
    /// <summary>
    /// Incremented before use, so the first version given out is 1 and never collides with the 0 of
    /// a reset node. It is shared by all nodes, which gives every resolved change its own number.
    /// </summary>
    private int _geometryCounter;
    private int _layoutStamp;
    private int _measurerVersion;
    private int _measurerCoverage;

    public UITree(Canvas root) => _root = root;

    public List<CanvasUnit> Units => _units;

    /// <summary>How many times the node list was rebuilt (for tests of the dirty tracking).</summary>
    public int StructureRebuilds { get; private set; }

    /// <summary>How many times layout and rect resolution ran.</summary>
    public int LayoutRuns { get; private set; }

    public Canvas Root => _root;

    /// <summary>Whether a change was marked for the next refresh (structure, layout, or a subtree's layout).</summary>
    public bool HasMarks => _structureDirty || _layoutDirty || _layoutRoots.Count > 0;

    /// <summary>
    /// StructureMatches compares objects, not their components, so a component that is added or
    /// enabled on an unchanged hierarchy needs this mark to be picked up.
    /// </summary>
    public void MarkStructureDirty() => _structureDirty = true;

    public void MarkLayoutDirty() => _layoutDirty = true;

    public void MarkLayoutDirtyAt(int nodeIndex)
    {
        // A node that has no fitter and no layout group directly above it is not in layout, so its
        // new size affects no rect. A pending full layout covers the change anyway.
        if (_layoutDirty || nodeIndex >= _nodes.Count || !_nodes[nodeIndex].InLayout)
        {
            return;
        }

        // A group sizes and places its children from their sizes, so the change reaches up the chain of groups;
        // the top of the chain keeps its own rect (a fitter on it sizes it from within the subtree).
        var root = nodeIndex;
        // If node 4 sits in group 3, which sits in group 2 under a plain node 1, the climb goes 4,
        // 3, 2 and stops there, because node 1 has no group.
        while (root > 0 && _nodes[_nodes[root].Parent].LayoutGroup != null)
        {
            root = _nodes[root].Parent;
        }

        if (root == 0)
        {
            _layoutDirty = true;
            return;
        }

        _layoutRoots.Add(root);
    }

    /// <summary>Brings structure, layout, geometry and group state up to date.</summary>
    public void Refresh()
    {
        // The scaler and the root size come before the comparisons, so whatever they change in the
        // scale factor or the root rect is noticed in this same refresh.
        _root.Owner.GetComponent<CanvasScaler>()?.Apply();
        _root.ApplyRootSize();
        if (!_structureDirty && !StructureMatches())
        {
            _structureDirty = true;
        }

        if (_structureDirty)
        {
            Rebuild();
            _structureDirty = false;
            // Rebuilt nodes carry no resolved geometry, so layout must follow. The marked roots
            // are indices into the old list and would point at the wrong nodes.
            _layoutDirty = true;
            _layoutRoots.Clear();
        }

        if (!_layoutDirty && InputsChanged())
        {
            _layoutDirty = true;
        }

        // Text measured before the measurer changed is laid out and drawn again; when only new characters arrived
        // (a font atlas took them up), only the texts that measured one as the placeholder are.
        var measurer = _root.Owner.Host.Renderer.TextMeasurer;
        // Runs before the layout decision below, so layout that is marked while texts react is
        // handled in this refresh, not the next.
        if (measurer.Version != _measurerVersion)
        {
            _measurerVersion = measurer.Version;
            _measurerCoverage = measurer.Coverage;
            _layoutDirty = true;
            foreach (var graphic in _graphics)
            {
                (graphic as RichText)?.SetVerticesDirty();
            }
        }
        else if (measurer.Coverage != _measurerCoverage)
        {
            _measurerCoverage = measurer.Coverage;
            foreach (var graphic in _graphics)
            {
                (graphic as RichText)?.RemeasurePlaceholders();
            }
        }

        if (_layoutDirty)
        {
            // Layout writes rects, which must not read as a change next frame: the snapshot is taken after it.
            _layoutDirty = false;
            _layoutRoots.Clear();
            LayoutRuns++;
            // The horizontal pass finishes for the whole range before the vertical one starts, so
            // a height can depend on a width that is already settled.
            RunLayout(0, 0, _nodes.Count);
            RunLayout(1, 0, _nodes.Count);
            ResolveGeometry(0, _nodes.Count);
        }
        else if (_layoutRoots.Count > 0)
        {
            LayoutMarkedSubtrees();
        }

        // Runs on every refresh, because group alpha and canvas or raycaster enabling are not part
        // of the change checks above.
        UpdateGroupsAndUnits();
    }

    /// <summary>Emits the unit's draw commands in depth-first order, with its clip rectangles.</summary>
    public void Emit(CanvasUnit unit, IRenderer renderer)
    {
        var start = unit.NodeStart;
        var extraPop = false;
        // A nested unit is emitted on its own, so the clip it inherits has to be pushed again.
        // ParentClip leaves out the start node's own mask, which the loop pushes when it visits
        // that node.
        if (unit.Index != 0 && _nodes[start].ParentHasClip)
        {
            renderer.PushClip(_nodes[start].ParentClip);
            extraPop = true;
        }

        // Groups hold no clips: a unit drawn under its parent's clip is not kept, and a mask ends the group.
        var grouped = unit.Canvas.KeepsPicture && !extraPop;
        if (grouped)
        {
            renderer.BeginGroup();
        }

        var maskDepth = 0;
        var i = start;
        while (i < unit.NodeEnd)
        {
            // Checked before the node is visited, since a skipped subtree can move past several
            // mask ends at once. With masks at 3 and 5 that both end at 7, reaching 7 pops both.
            while (maskDepth > 0 && _maskEnds[maskDepth - 1] <= i)
            {
                renderer.PopClip();
                maskDepth--;
            }

            var node = _nodes[i];
            // A node of another unit is the start of a nested canvas. Its whole subtree is left
            // out here and drawn when that unit is emitted.
            if (!node.Visible || node.Unit != unit.Index)
            {
                i = node.SubtreeEnd;
                continue;
            }

            if (node.Mask != null)
            {
                if (grouped)
                {
                    // Clearing the flag keeps the group from being ended a second time after the
                    // loop; everything from this mask on is emitted outside it.
                    renderer.EndGroup();
                    grouped = false;
                }

                if (maskDepth == _maskEnds.Length)
                {
                    Array.Resize(ref _maskEnds, _maskEnds.Length * 2);
                }

                renderer.PushClip(node.Clip);
                _maskEnds[maskDepth++] = node.SubtreeEnd;
            }

            for (var g = node.GraphicStart; g < node.GraphicStart + node.GraphicCount; g++)
            {
                EmitGraphic(_graphics[g], node, renderer);
            }

            i++;
        }

        if (grouped)
        {
            renderer.EndGroup();
        }

        // A mask whose subtree reaches NodeEnd is still open here, because the loop stops before
        // its pop check would run.
        while (maskDepth > 0)
        {
            renderer.PopClip();
            maskDepth--;
        }

        if (extraPop)
        {
            renderer.PopClip();
        }
    }

    /// <summary>The top-most raycast target of the unit under the screen point, or none.</summary>
    public Graphic? Raycast(CanvasUnit unit, Vector2 screen, out Vector2 local)
    {
        local = default;
        // Walks against the drawing order, so the first hit is the one drawn last. Nodes of nested
        // units lie in the same range and are passed over by their unit index.
        for (var i = unit.NodeEnd - 1; i >= unit.NodeStart; i--)
        {
            var node = _nodes[i];
            // A rect scaled to nothing (a bounce starting at scale 0) covers no point.
            if (node.GraphicCount == 0 || node.Unit != unit.Index || !node.BlocksRaycasts || !node.Invertible)
            {
                continue;
            }

            if (node.HasClip && !node.Clip.Contains(screen))
            {
                continue;
            }

            // The clip above is tested in screen space, but the rect is in the node's own space,
            // so a rotated or scaled rect is hit exactly and not by its bounds.
            var p = Vector2.Transform(screen, node.FromScreen);
            if (!node.LocalRect.Contains(p))
            {
                continue;
            }

            for (var g = node.GraphicStart + node.GraphicCount - 1; g >= node.GraphicStart; g--)
            {
                var graphic = _graphics[g];
                if (graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.IsRaycastLocationValid(p))
                {
                    local = p;
                    return graphic;
                }
            }
        }

        return null;
    }

    /// <summary>Layout values (min, preferred, flexible) of a node along an axis, computed once per layout pass.</summary>
    public Vector3 GetLayoutValues(int index, int axis)
    {
        var node = _nodes[index];
        // RunLayout raises the stamp for each axis pass, which outdates values from earlier passes
        // without touching the nodes. Within a pass, a fitter and the groups above it share one
        // result.
        if (axis == 0 ? node.LayoutStamp0 == _layoutStamp : node.LayoutStamp1 == _layoutStamp)
        {
            return axis == 0 ? node.Layout0 : node.Layout1;
        }

        float min = 0f, preferred = 0f, flexible = 0f;
        if (node.LayoutGroup != null)
        {
            var v = node.LayoutGroup.CalculateSizes(this, index, axis);
            min = v.X;
            preferred = v.Y;
            flexible = v.Z;
        }

        for (var s = node.LayoutSourceStart; s < node.LayoutSourceStart + node.LayoutSourceCount; s++)
        {
            var source = _layoutSources[s];
            if (source is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            min = MathF.Max(min, axis == 0 ? source.MinWidth : source.MinHeight);
            preferred = MathF.Max(preferred, axis == 0 ? source.PreferredWidth : source.PreferredHeight);
            flexible = MathF.Max(flexible, axis == 0 ? source.FlexibleWidth : source.FlexibleHeight);
        }

        // A value of zero or more on the layout element replaces what was gathered, and a negative
        // one leaves it. From a group's (50, 120, 0) and a source preferring 150, an element with
        // minimum 200 and the rest negative gives (200, 150, 0), and the last step lifts preferred
        // to 200.
        var element = node.LayoutElement;
        if (element != null)
        {
            var m = axis == 0 ? element.MinWidth : element.MinHeight;
            var p = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            var f = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            min = m >= 0f ? m : min;
            preferred = p >= 0f ? p : preferred;
            flexible = f >= 0f ? f : flexible;
        }

        var result = new Vector3(min, MathF.Max(min, preferred), flexible);
        if (axis == 0)
        {
            node.Layout0 = result;
            node.LayoutStamp0 = _layoutStamp;
        }
        else
        {
            node.Layout1 = result;
            node.LayoutStamp1 = _layoutStamp;
        }

        return result;
    }

    /// <summary>The first child of a node that takes part in layout, or -1.</summary>
    public int FirstLayoutChild(int index) => NextLayoutChild(index, index + 1);

    /// <summary>The next child after <paramref name="child"/> (exclusive of its subtree) that takes part in layout, or -1.</summary>
    public int NextLayoutChild(int parent, int from)
    {
        var end = _nodes[parent].SubtreeEnd;
        var c = from;
        while (c < end)
        {
            var node = _nodes[c];
            if (node.Visible && node.Rect != null && node.LayoutElement is not { IgnoreLayout: true })
            {
                return c;
            }

            c = node.SubtreeEnd;
        }

        return -1;
    }

    public int SubtreeEnd(int index) => _nodes[index].SubtreeEnd;

    /// <summary>
    /// Valid only for a node with a RectTransform, which holds for each index that NextLayoutChild
    /// returns.
    /// </summary>
    public RectTransform RectOf(int index) => _nodes[index].Rect!;

    private void EmitGraphic(Graphic graphic, UINode node, IRenderer renderer)
    {
        if (!graphic.IsActiveAndEnabled)
        {
            return;
        }

        var tint = graphic.CurrentTint();
        var alpha = tint.A * node.Alpha;
        // Leaving before the rebuild means a fully transparent graphic stays dirty and costs
        // nothing until it can be seen.
        if (alpha <= 0f)
        {
            return;
        }

        // Commands are built with the node's screen matrix, so a moved or resized node makes them
        // stale even when the graphic itself did not change. A change of tint or group alpha needs
        // no rebuild, as it is applied on emission.
        if (graphic.VerticesDirty || graphic.BuiltGeometryVersion != node.GeometryVersion)
        {
            graphic.Rebuild(_builder, node.LocalRect, node.ToScreen);
            graphic.BuiltGeometryVersion = node.GeometryVersion;
        }

        var multiply = tint with { A = alpha };
        var items = graphic.Items;
        for (var k = 0; k < graphic.ItemCount; k++)
        {
            ref readonly var item = ref items[k];
            // Only items wholly outside the clip are dropped here; those that cross its edge are
            // left to the clip pushed on the renderer.
            if (item.Color.A <= 0f || (node.HasClip && !item.Bounds.Overlaps(node.Clip)))
            {
                continue;
            }

            item.Emit(renderer, multiply);
        }
    }

    private bool StructureMatches()
    {
        var n = _nodes.Count;
        if (n == 0 || !ReferenceEquals(_nodes[0].Transform, _root.Transform))
        {
            return false;
        }

        for (var i = 0; i < n; i++)
        {
            var node = _nodes[i];
            var t = node.Transform;
            var o = t.Owner;
            if (o.IsDestroyed != node.Destroyed)
            {
                return false;
            }

            // Visit records no descendants for a destroyed or inactive node, so there is nothing
            // below it to compare and the next index is already the next node outside it.
            if (node.Destroyed)
            {
                continue;
            }

            if (o.ActiveSelf != node.ActiveSelf)
            {
                return false;
            }

            if (!node.ActiveSelf)
            {
                continue;
            }

            var children = t.Children;
            if (children.Count != node.ChildCount)
            {
                return false;
            }

            // Each child must sit where the previous sibling's subtree ends. For a node at 4 whose
            // first child spans 5 to 7, the second child is expected at 8, so a reordered or
            // replaced child shows up as a mismatch.
            var c = i + 1;
            for (var k = 0; k < children.Count; k++)
            {
                if (c >= n || !ReferenceEquals(_nodes[c].Transform, children[k]))
                {
                    return false;
                }

                c = _nodes[c].SubtreeEnd;
            }
        }

        return true;
    }

    /// <summary>
    /// Called only after the structure was found to match, which guarantees that node 0 exists.
    /// Hidden nodes are passed over because they have no snapshot; showing one counts as a
    /// structure change.
    /// </summary>
    private bool InputsChanged()
    {
        if (_nodes[0].CanvasScale != _root.ScaleFactor)
        {
            return true;
        }

        for (var i = 0; i < _nodes.Count;)
        {
            var node = _nodes[i];
            if (!node.Visible)
            {
                i = node.SubtreeEnd;
                continue;
            }

            if (node.SnapshotDiffers())
            {
                return true;
            }

            i++;
        }

        return false;
    }

    private void Rebuild()
    {
        StructureRebuilds++;
        _previousGraphics.Clear();
        foreach (var g in _graphics)
        {
            // Detaching every graphic first makes those that Visit does not adopt again
            // recognisable afterwards by their null OwnerTree.
            g.OwnerTree = null;
            g.NodeIndex = -1;
            _previousGraphics.Add(g);
        }

        foreach (var node in _nodes)
        {
            node.Transform = null!;
            node.Rect = null;
            _pool.Push(node);
        }

        foreach (var unit in _units)
        {
            _unitPool.Push(unit);
        }

        _nodes.Clear();
        _graphics.Clear();
        _layoutSources.Clear();
        _units.Clear();
        // Rented before the visit so that it gets index 0, the unit a reset node starts with and
        // passes down to its children.
        var rootUnit = RentUnit(_root, -1);
        rootUnit.NodeStart = 0;
        Visit(_root.Transform, -1);
        rootUnit.NodeEnd = _nodes.Count;

        // Texts follow their place: adopted by this canvas they leave the world pass, moved out of it they join.
        foreach (var g in _graphics)
        {
            (g as RichText)?.LeaveWorld();
        }

        foreach (var g in _previousGraphics)
        {
            if (g is RichText { OwnerTree: null, IsActiveAndEnabled: true } text && text.Canvas == null)
            {
                text.EnterWorld();
            }
        }

        _previousGraphics.Clear();
    }

    /// <summary>
    /// A parent unit is rented before the units nested in it, so its index is lower. NodeStart and
    /// NodeEnd of a pooled unit are stale until the caller sets them.
    /// </summary>
    private CanvasUnit RentUnit(Canvas canvas, int parentUnit)
    {
        var unit = _unitPool.Count > 0 ? _unitPool.Pop() : new CanvasUnit();
        unit.Canvas = canvas;
        unit.Tree = this;
        unit.Index = _units.Count;
        unit.ParentUnit = parentUnit;
        _units.Add(unit);
        return unit;
    }

    private void Visit(Transform t, int parent)
    {
        var node = _pool.Count > 0 ? _pool.Pop() : new UINode();
        node.Reset(t, parent);
        var index = _nodes.Count;
        _nodes.Add(node);
        var o = t.Owner;
        node.Destroyed = o.IsDestroyed;
        node.ActiveSelf = o.ActiveSelf;
        node.ChildCount = t.ChildCount;
        if (parent >= 0)
        {
            node.Unit = _nodes[parent].Unit;
        }

        if (!node.Visible)
        {
            // Its children are not visited, so the subtree is the node alone. Activating it later
            // differs from the recorded ActiveSelf and leads to a rebuild.
            node.SubtreeEnd = index + 1;
            return;
        }

        // Components are collected before the children are visited, so a node's graphics and
        // layout sources form one unbroken run that a start and a count can describe.
        node.GraphicStart = _graphics.Count;
        node.LayoutSourceStart = _layoutSources.Count;
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is Canvas canvas)
            {
                if (index != 0)
                {
                    // A nested canvas hides its subtree when disabled, so it starts a unit either way.
                    node.NestedCanvas = canvas;
                    // The argument is read while node.Unit still holds the unit inherited from the
                    // parent, which becomes the new unit's ParentUnit; then the node moves to its
                    // own.
                    node.Unit = RentUnit(canvas, node.Unit).Index;
                    _units[node.Unit].NodeStart = index;
                }

                continue;
            }

            if (c is not Behaviour { IsActiveAndEnabled: true })
            {
                continue;
            }

            // The first enabled component of each kind wins. The checks after the switch are
            // separate, so one component can count as a graphic and as a layout source too.
            switch (c)
            {
                case CanvasGroup group:
                    node.Group ??= group;
                    break;
                case RectMask mask:
                    node.Mask ??= mask;
                    break;
                case LayoutGroup layoutGroup:
                    node.LayoutGroup ??= layoutGroup;
                    break;
                case ContentSizeFitter fitter:
                    node.Fitter ??= fitter;
                    break;
                case LayoutElement element:
                    node.LayoutElement ??= element;
                    break;
            }

            if (c is Graphic graphic)
            {
                graphic.OwnerTree = this;
                graphic.NodeIndex = index;
                _graphics.Add(graphic);
                node.GraphicCount++;
            }

            if (c is ILayoutElement source)
            {
                _layoutSources.Add(source);
                node.LayoutSourceCount++;
            }
        }

        node.InLayout = node.Fitter != null || (parent >= 0 && _nodes[parent].LayoutGroup != null);
        var children = t.Children;
        for (var k = 0; k < children.Count; k++)
        {
            Visit(children[k], index);
        }

        // Known only once all descendants were appended. NextLayoutChild, Emit and the range
        // passes rely on it to jump over subtrees.
        node.SubtreeEnd = _nodes.Count;
        if (node.NestedCanvas != null)
        {
            _units[node.Unit].NodeEnd = node.SubtreeEnd;
        }
    }

    /// <summary>Lays out each marked subtree once (one inside another goes with the outer), in tree order.</summary>
    private void LayoutMarkedSubtrees()
    {
        LayoutRuns++;
        // An outer node has a lower index than those inside it, so sorting puts it first. With
        // roots 4 (ending at 10), 4, 6 and 12, the second 4 and the 6 are skipped as done and 12
        // is laid out.
        _layoutRoots.Sort();
        var doneUntil = -1;
        foreach (var root in _layoutRoots)
        {
            if (root < doneUntil || root >= _nodes.Count || !_nodes[root].Visible)
            {
                continue;
            }

            var end = _nodes[root].SubtreeEnd;
            RunLayout(0, root, end);
            RunLayout(1, root, end);
            ResolveGeometry(root, end);
            doneUntil = end;
        }

        _layoutRoots.Clear();
    }

    private void RunLayout(int axis, int start, int end)
    {
        _layoutStamp++;
        // Index order puts parents before children, so a group has set its children's rects by the
        // time they are visited. On one node the fitter goes first, so the group shares out the
        // fitted size.
        for (var i = start; i < end;)
        {
            var node = _nodes[i];
            if (!node.Visible || node.Rect == null)
            {
                // A visible object without a RectTransform is not laid out itself, but its
                // children still are.
                i = node.Visible ? i + 1 : node.SubtreeEnd;
                continue;
            }

            if (node.Fitter != null)
            {
                ApplyFitter(i, node, axis);
            }

            node.LayoutGroup?.SetLayout(this, i, axis);
            i++;
        }
    }

    private void ApplyFitter(int index, UINode node, int axis)
    {
        var mode = axis == 0 ? node.Fitter!.HorizontalFit : node.Fitter!.VerticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var values = GetLayoutValues(index, axis);
        var target = mode == FitMode.MinSize ? values.X : values.Y;
        LayoutGroup.SetSizeWithCurrentAnchors(node.Rect!, axis, target);
    }

    /// <summary>Resolves screen geometry for the nodes in the range; the parent of its first is resolved already.</summary>
    private void ResolveGeometry(int start, int end)
    {
        for (var i = start; i < end;)
        {
            var node = _nodes[i];
            if (!node.Visible)
            {
                i = node.SubtreeEnd;
                continue;
            }

            var t = node.Transform;
            var localRect = node.Rect?.Rect ?? default;
            Matrix3x2 toScreen;
            UINode? parent = null;
            if (i == 0)
            {
                // Moves the corner of the root rect to the screen origin, then scales. With a
                // minimum of (-400, -300) and a scale factor of 2, the local point (0, 0) lands on
                // (800, 600).
                toScreen = Matrix3x2.CreateTranslation(-localRect.Min) * Matrix3x2.CreateScale(_root.ScaleFactor);
                node.CanvasScale = _root.ScaleFactor;
            }
            else
            {
                parent = _nodes[node.Parent];
                toScreen = UIGeometry.LocalMatrix(t) * parent.ToScreen;
            }

            // An unchanged node keeps its version, and with it the built commands of its graphics,
            // even when a full layout ran.
            if (localRect != node.LocalRect || toScreen != node.ToScreen || node.GeometryVersion == 0)
            {
                node.LocalRect = localRect;
                node.ToScreen = toScreen;
                // A matrix that collapses an axis has no inverse; Raycast checks Invertible before
                // it uses FromScreen.
                node.Invertible = Matrix3x2.Invert(toScreen, out var inverse);
                node.FromScreen = inverse;
                node.GeometryVersion = ++_geometryCounter;
            }

            node.TakeSnapshot();
            // Clips are refreshed even if the node did not move, since a mask above may have. They
            // are applied on emission and so need no new version.
            node.ParentHasClip = parent?.HasClip ?? false;
            node.ParentClip = parent?.Clip ?? default;
            node.HasClip = node.ParentHasClip;
            node.Clip = node.ParentClip;
            if (node.Mask != null)
            {
                var own = UIGeometry.ScreenBounds(localRect, toScreen);
                // The parent's clip already combines the masks above it, so one intersection is
                // enough at any depth, and the result also applies to the mask's own graphics.
                node.Clip = node.HasClip ? node.Clip.Intersect(own) : own;
                node.HasClip = true;
            }

            i++;
        }
    }

    private void UpdateGroupsAndUnits()
    {
        for (var i = 0; i < _nodes.Count;)
        {
            var node = _nodes[i];
            if (!node.Visible)
            {
                i = node.SubtreeEnd;
                continue;
            }

            float alpha = 1f;
            bool blocks = true, interactable = true;
            if (i != 0)
            {
                var parent = _nodes[node.Parent];
                alpha = parent.Alpha;
                blocks = parent.BlocksRaycasts;
                interactable = parent.Interactable;
            }

            var group = node.Group;
            if (group is { IsActiveAndEnabled: true })
            {
                // Under a parent alpha of 0.5, a group with 0.4 gives 0.2, or 0.4 if it ignores
                // parent groups. A parent that blocks no raycasts likewise wins unless it is
                // ignored.
                if (group.IgnoreParentGroups)
                {
                    alpha = group.Alpha;
                    blocks = group.BlocksRaycasts;
                    interactable = group.Interactable;
                }
                else
                {
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    interactable &= group.Interactable;
                }
            }

            node.Alpha = alpha;
            node.BlocksRaycasts = blocks;
            node.Interactable = interactable;
            i++;
        }

        foreach (var unit in _units)
        {
            var canvas = unit.Canvas;
            // Parent units come earlier in the list, so their visibility is already up to date
            // when it is read here.
            unit.Visible = canvas.IsActiveAndEnabled && (unit.ParentUnit < 0 || _units[unit.ParentUnit].Visible);
            var raycaster = canvas.Owner.GetComponent<GraphicRaycaster>();
            // A canvas without a raycaster still takes raycasts; only a raycaster that is present
            // but disabled turns them off.
            unit.Raycasts = unit.Visible && (raycaster == null || raycaster.IsActiveAndEnabled);
        }
    }
}
