/*
 * Checks how a transform combines its local position, scale and Z rotation with those of its
 * parents, and how a rect child is placed by its parent's size. The tests build short parent
 * chains, change a value somewhere in them and compare world values with results worked out by
 * hand. The cache test depends on the order of its reads and writes, because a read in between is
 * what fills a cached matrix.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection("Host")]
public sealed class TransformTests : HostFixture
{
    [Fact]
    public void SetParentKeepsWorldOrLocalValues()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalEulerZ = 90f;
        var child = new SceneObject("c").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Keeping the world position means the local one is recomputed through the parent: (1,0)
        // minus (10,5) is (-9,-5), turned back by 90 degrees (-5,9), halved (-2.5,4.5).
        child.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(1, 0, 0), child.Position);
        Assert.Equal(0f, child.EulerZ, 3);

        // Detaching with the world position kept brings the local position back to (1,0,0) without
        // rotation, which is the starting point the next call needs.
        child.SetParent(null, worldPositionStays: true);
        child.SetParent(parent, worldPositionStays: false);
        // local (1,0) scaled by 2 and turned 90 degrees counter-clockwise, then moved to (10,5)
        AssertNear(new Vector3(10, 7, 0), child.Position);
        Assert.Equal(90f, child.EulerZ, 3);
    }

    [Fact]
    public void WorldPositionFollowsMovingParents()
    {
        var planet = new SceneObject("planet").Transform;
        var route = new SceneObject("route").Transform;
        var point = new SceneObject("point").Transform;
        route.SetParent(planet, false);
        point.SetParent(route, false);
        point.LocalPosition = new Vector3(0, 1, 0);

        planet.Position = new Vector3(3, 4, 0);
        AssertNear(new Vector3(3, 5, 0), point.Position);
        route.LocalScale = new Vector3(1, 3, 1);
        AssertNear(new Vector3(3, 7, 0), point.Position);
    }

    [Fact]
    public void CachedWorldMatricesFollowEveryChangeAboveThemAndOnlyThose()
    {
        var root = new SceneObject("root").Transform;
        var middle = new SceneObject("middle").Transform;
        var leaf = new SceneObject("leaf").Transform;
        var other = new SceneObject("other").Transform;
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // This read fills the caches before the first move; without it the later reads could pass
        // by computing the matrices for the first time.
        AssertNear(new Vector3(1, 0, 0), leaf.Position);

        // The middle is read (and cached) between two moves of the root: the leaf must still see the second one.
        root.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 0), middle.Position);
        root.LocalPosition = new Vector3(7, 0, 0);
        AssertNear(new Vector3(8, 0, 0), leaf.Position);

        // Moved under another parent, the leaf takes that parent's place at once.
        other.LocalPosition = new Vector3(0, 10, 0);
        AssertNear(new Vector3(0, 10, 0), other.Position);
        leaf.SetParent(other, worldPositionStays: false);
        AssertNear(new Vector3(1, 10, 0), leaf.Position);
        root.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(1, 10, 0), leaf.Position);

        // A stretched rect child is placed by its parent's size, two levels up.
        var canvas = SceneObject.CreateRect("canvas").RectTransform!;
        canvas.SizeDelta = new Vector2(100, 100);
        var panel = SceneObject.CreateRect("panel").RectTransform!;
        panel.SetParent(canvas, false);
        panel.Stretch();
        var corner = SceneObject.CreateRect("corner").RectTransform!;
        corner.SetParent(panel, false);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.AnchoredPosition = Vector2.Zero;
        AssertNear(new Vector3(50, 50, 0), corner.Position);
        // Only the canvas size changes, yet the corner two levels down must move: its upper right
        // anchor lies at half the size, (50,50) before and (100,30) now.
        canvas.SizeDelta = new Vector2(200, 60);
        AssertNear(new Vector3(100, 30, 0), corner.Position);
    }

    [Fact]
    public void SiblingOrderAndCycleGuard()
    {
        var root = new SceneObject("r").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(root);
        b.SetParent(root);
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "a" }, root.Children.Select(c => c.Owner.Name));
        // a already hangs below root, so this would close a loop that a walk up the parents could
        // not leave.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    // parent 200x100 centred; anchors, pivot, anchored position, size delta -> rect in parent space (x, y, w, h)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 50f, 20f, -25f, -10f, 50f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -90f, -45f, 180f, 90f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -5f, 30f, 40f, -90f, 5f, 30f, 40f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 20f, 20f, 80f, -50f, 20f, 20f)]
    [InlineData(0f, 0f, 1.5f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 300f, 100f)]
    [InlineData(0f, 0f, 1f, 1.05f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 200f, 105f)]
    public void RectFollowsAnchorsPivotAndSize(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var parent = SceneObject.CreateRect("parent").RectTransform!;
        parent.SizeDelta = new Vector2(200, 100);
        var rt = SceneObject.CreateRect("child").RectTransform!;
        rt.SetParent(parent, false);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        // The size delta is added to the span between the anchors: 200 - 20 = 180 wide in the
        // third case. An anchor of 1.5 is not clamped and spans 300.
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        var r = rt.Rect;
        // The rect is measured from the pivot, and the local position says where the pivot lies in
        // the parent, so their sum is the lower left corner. In the fourth case the pivot lands at
        // (-100 + 10, 50 - 5) = (-90,45), and the rect starts 40 below it, at y 5.
        var local = rt.LocalPosition;
        Assert.Equal(x, local.X + r.X, 3);
        Assert.Equal(y, local.Y + r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void OffsetsMoveEdgesIndependently()
    {
        var parent = SceneObject.CreateRect("parent").RectTransform!;
        parent.SizeDelta = new Vector2(1080, 2400);
        var rt = SceneObject.CreateRect("safe").RectTransform!;
        rt.SetParent(parent, false);
        rt.Stretch();
        // Only the top edge comes down, leaving 2400 - 120 = 2280; the zero OffsetMin shows that
        // the lower edge stayed where it was.
        rt.OffsetMax = new Vector2(0, -120);

        Assert.Equal(new Vector2(0, -120), rt.OffsetMax);
        Assert.Equal(Vector2.Zero, rt.OffsetMin);
        Assert.Equal(2280f, rt.Rect.Height, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A quarter turn in floats leaves tiny remainders where exact zeros are expected, so the
        // distance only has to stay below 0.001.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
