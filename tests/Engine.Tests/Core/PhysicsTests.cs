/*
 * Checks point queries against 2D colliders and the camera's mapping between screen and world. The
 * physics tests place colliders and query at once, without stepping the host, so creation,
 * disabling, destruction and movement must all show immediately.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection("Host")]
public sealed class PhysicsTests : HostFixture
{
    [Fact]
    public void OverlapPointTruncatesAtTheBufferInCreationOrder()
    {
        var names = Enumerable.Range(0, 10).Select(i => "c" + i).ToArray();
        foreach (var n in names)
        {
            new SceneObject(n).AddComponent<CircleCollider2D>().Radius = 1f;
        }

        // All ten circles cover the origin, but the count is what fits in the buffer, and the
        // earliest created are kept.
        var buffer = new Collider2D[8];
        var count = Physics2D.OverlapPoint(Vector2.Zero, buffer);

        Assert.Equal(8, count);
        Assert.Equal(names.Take(8), buffer.Select(c => c.Owner.Name));
    }

    [Fact]
    public void OnlyEnabledCollidersOnActiveObjectsCount()
    {
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<BoxCollider2D>();
        inactive.SetActive(false);
        new SceneObject("disabled").AddComponent<BoxCollider2D>().Enabled = false;
        var destroyed = new SceneObject("destroyed");
        destroyed.AddComponent<BoxCollider2D>();
        SceneObject.Destroy(destroyed);
        var hit = new SceneObject("hit").AddComponent<BoxCollider2D>();

        // All four boxes sit at the origin, so only their state can tell them apart.
        var buffer = new Collider2D[8];
        Assert.Equal(1, Physics2D.OverlapPoint(Vector2.Zero, buffer));
        Assert.Same(hit, buffer[0]);
    }

    [Theory]
    [InlineData(5.9f, 3f, true)]
    [InlineData(6.1f, 3f, false)]
    [InlineData(5f, 3.9f, true)]
    [InlineData(5f, 4.1f, false)]
    public void CollidersMoveAndScaleWithTheirTransform(float x, float y, bool expected)
    {
        var obj = new SceneObject("box");
        obj.Transform.Position = new Vector3(5, 3, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        // A unit box scaled by 2 around (5, 3) spans x 4 to 6 and y 2 to 4, so each case lies 0.1
        // from an edge.
        obj.AddComponent<BoxCollider2D>().Size = Vector2.One;

        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Fact]
    public void CameraMapsScreenPixelsToWorldYUp()
    {
        Host.ScreenWidth = 540;
        Host.ScreenHeight = 960;
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.Transform.Position = new Vector3(1, 2, -10);

        Assert.Same(cam, Camera.Main);
        // The orthographic size is half the view height, so the top centre pixel lies 8 above the
        // camera: y = 2 + 8 = 10.
        var top = cam.ScreenToWorldPoint(new Vector2(270, 960));
        Assert.Equal(1f, top.X, 4);
        Assert.Equal(10f, top.Y, 4);
        // Going to world and back must return the same pixel, within float error.
        var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector2(10, 20)));
        Assert.True(Vector2.Distance(new Vector2(10, 20), back) < 1e-3f);
        Assert.Equal(540f / 960f, cam.Aspect, 5);
    }
}
