/*
 * Tests Route, a component that takes its points from the child transforms of its scene object and
 * answers position, look angle and scale queries from them. xUnit builds this class afresh for
 * each test, so the engine host and the log capture last for one test. MakeRoute attaches the
 * component before adding points, while one test adds the children first, because that order
 * decides when the points are taken.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Tests.Kernel;

namespace Plinth.Tests.Foundation.Geometry;

[Collection("Host")]
public sealed class RouteTests : IDisposable
{
    private static readonly Vector3 _a = new(0f, 0f, 0f);
    private static readonly Vector3 _b = new(4f, 2f, 0f);
    private static readonly Vector3 _c = new(2f, 8f, 1f);

    private readonly EngineHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Releases in reverse order of creation: the host is built first and goes last.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Without an index only the ends count: halfway from (0,0,0) to (2,8,1) is (1,4,0.5), ignoring
    /// the middle point. With index 1 the segment runs from (4,2,0) to (2,8,1), so halfway is
    /// (3,5,0.5). Times outside 0 to 1 stop at the ends.
    /// </summary>
    public static TheoryData<float, int?, float, float, float> EvaluateCases => new()
    {
        // time, start index (none: the whole way), expected point (the ends are a and c)
        { 0.5f, null, 1f, 4f, 0.5f },
        { 2f, null, 2f, 8f, 1f },
        { -1f, null, 0f, 0f, 0f },
        { 0.5f, 0, 2f, 1f, 0f },
        { 0.5f, 1, 3f, 5f, 0.5f },
        { 7f, 1, 2f, 8f, 1f },
    };

    [Theory]
    [MemberData(nameof(EvaluateCases))]
    public void Evaluate_runs_straight_from_first_to_last_or_along_one_segment(float time, int? index, float x, float y, float z)
    {
        var expected = new Vector3(x, y, z);
        var route = MakeRoute(_a, _b, _c);

        var point = index is { } i ? route.Evaluate(time, i) : route.Evaluate(time);

        Assert.Equal(expected, point);
        Assert.Empty(_log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Three points make segments 0 and 1, so index 2, the last point, starts none.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_index_that_starts_no_segment_warns_and_gives_the_first_point_or_no_angle(int index)
    {
        var route = MakeRoute(_a, _b, _c);
        var warning = $"Cannot evaluate route with start index: <b>{index}</b>. Only <b>3</b> specified!";

        Assert.Equal(_a, route.Evaluate(0.5f, index));
        Assert.Equal(0f, route.GetLookAngle(index));
        Assert.Equal(Vector3.One, route.GetScale(index));

        // One warning for each of the three queries above; the scale query falls back to one on
        // the axes.
        Assert.Equal(3, _log.At(LogLevel.Warning).Count(e => e.Text == warning));
    }

    /// <summary>
    /// For an offset of (1,1) the heading is 45, giving -45. Straight down is -90 - 90 = -180,
    /// which is not wrapped to 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 1f, -45f)]
    [InlineData(0f, -1f, -180f)]
    public void The_look_angle_is_the_heading_from_start_to_end_less_90(float endX, float endY, float expected)
    {
        // The shifted start shows that only the difference counts, and the end's z of 5 must not
        // alter the angle.
        var route = MakeRoute(new Vector3(3f, 3f, 0f), new Vector3(3f + endX, 3f + endY, 5f));

        Assert.Equal(expected, route.GetLookAngle(), 4);
        Assert.Equal(expected, route.GetLookAngle(0), 4);
    }

    [Fact]
    public void A_route_of_one_point_starts_and_ends_there_facing_minus_90()
    {
        var route = MakeRoute(_b);

        Assert.Equal(_b, route.GetStartPoint());
        Assert.Equal(_b, route.GetEndPoint());
        Assert.Equal(-90f, route.GetLookAngle());
    }

    [Fact]
    public void Points_are_taken_once_and_followed_where_they_move()
    {
        var route = MakeRoute(_a, _b);
        // This query is what fixes the set of points, so it has to come before the changes below.
        Assert.Equal(_b, route.GetEndPoint());

        route.Transform.GetChild(1).Position = _c;
        // Added too late to become a point, so the end stays the moved second child.
        AddPoint(route, new Vector3(9f, 9f, 9f));

        Assert.Equal(_c, route.GetEndPoint());
        Assert.Equal(_c, route.Evaluate(1f));
    }

    [Fact]
    public void Children_present_when_the_route_wakes_are_its_points_in_child_order()
    {
        var obj = new SceneObject("route");
        foreach (var position in new[] { _c, _a, _b })
        {
            new SceneObject("point").Transform.SetParent(obj.Transform);
            obj.Transform.GetChild(obj.Transform.ChildCount - 1).Position = position;
        }

        // Turns the child order c, a, b into b, c, a before the component wakes.
        obj.Transform.GetChild(2).SetAsFirstSibling();
        var route = obj.AddComponent<Route>();

        Assert.Equal(_b, route.GetStartPoint());
        Assert.Equal(_a, route.GetEndPoint());
    }

    [Fact]
    public void A_route_without_points_answers_its_own_position()
    {
        var route = new SceneObject("empty").AddComponent<Route>();
        // Moved after the component was added, so the answer must come from the current position.
        route.Transform.Position = _b;

        Assert.Equal(_b, route.GetStartPoint());
        Assert.Equal(_b, route.Evaluate(0.5f));
        Assert.Equal(-90f, route.GetLookAngle());
    }

    private static Route MakeRoute(params Vector3[] positions)
    {
        // The component first, so its wake sees no children: the first query takes them.
        var route = new SceneObject("route").AddComponent<Route>();
        foreach (var position in positions)
        {
            AddPoint(route, position);
        }

        return route;
    }

    private static void AddPoint(Route route, Vector3 position)
    {
        var point = new SceneObject("point");
        point.Transform.SetParent(route.Transform);
        point.Transform.Position = position;
    }
}
