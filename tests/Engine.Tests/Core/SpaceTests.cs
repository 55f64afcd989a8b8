/*
 * Checks how scene objects turn local placement into world placement, and how a camera maps world
 * points to the viewport and screen and back. xUnit builds a new instance per test, so each test
 * gets a fresh current world, which Dispose tears down afterwards. The tests set Transform and
 * Camera properties and compare the results with points worked out by hand, using Near to absorb
 * rounding. No frames are stepped: values are read straight after they are set.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class SpaceTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(10, 270, 350)]
    [InlineData(300, 120, 90)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        var t = new SceneObject(_world).Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Compare rotations, not numbers: several angle triples name one rotation.
        var q = EulerMath.FromEulerDegrees(back);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.LocalRotation)) > 0.9999f, $"{back}");
        // Outside pitches of 90 to 270 the triple itself must come back, in the 0 to 360 form it
        // was given: 300 stays 300 and does not become -60.
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Yaw_of_90_degrees_turns_forward_to_plus_x()
    {
        var t = new SceneObject(_world).Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        // An unrotated object faces +Z with +X on its right, so the yaw that takes +Z to +X takes
        // +X to -Z.
        Near(-Vector3.UnitZ, t.Right);
    }

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        var parent = new SceneObject(_world, "p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(_world, "c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw turns it to
        // (2, 0, 0), and the parent adds 10 on X.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // The inverse path: subtracting the parent's position leaves (0, 4, 0), the yaw does not
        // touch Y, and dividing by the scale gives 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        child.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // Detaching keeps the world pose, so the parent's scale of 2 has to move into the child's
        // own local scale.
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_keeping_up_upright()
    {
        var t = new SceneObject(_world).Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 13));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-9, 2, 3));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject(_world, "a").Transform;
        var b = new SceneObject(_world, "b", a).Transform;
        // Accepting this would close a loop, with a and b each the ancestor of the other.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Camera_projections_match_points_computed_by_hand()
    {
        _world.Screen.Resize(800, 400);
        var cam = new SceneObject(_world, "cam").AddComponent<Camera>();
        cam.FieldOfView = 90;
        cam.Transform.Position = new Vector3(0, 1, -10);

        // On the axis: the centre of the screen, depth 10.
        Near(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(0, 1, 0)));
        Near(new Vector3(400, 200, 10), cam.WorldToScreenPoint(new Vector3(0, 1, 0)));

        // tan(45 deg) = 1: at depth 10 the top edge is 10 up; the right edge 10 * aspect 2 = 20 right.
        Near(new Vector3(0.5f, 1f, 10), cam.WorldToViewportPoint(new Vector3(0, 11, 0)));
        Near(new Vector3(800, 200, 10), cam.WorldToScreenPoint(new Vector3(20, 1, 0)));
        // Origin bottom left: below and left of the axis is towards (0, 0).
        Near(new Vector3(200, 100, 10), cam.WorldToScreenPoint(new Vector3(-10, -4, 0)));

        // And back from the screen.
        Near(new Vector3(20, 1, 0), cam.ScreenToWorldPoint(new Vector3(800, 200, 10)));
    }

    [Fact]
    public void A_turned_camera_projects_through_its_own_forward()
    {
        _world.Screen.Resize(100, 100);
        var cam = new SceneObject(_world, "cam").AddComponent<Camera>();
        cam.FieldOfView = 90;
        cam.Transform.Position = Vector3.Zero;
        cam.Transform.LookAt(new Vector3(10, 0, 0));
        var p = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Near(new Vector3(50, 50, 10), p);
        // Looking along +X, world -Z lies to the right.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -5)).X > 50);
        // Depth is signed along the camera's forward, so a point behind it is told apart by a
        // negative Z.
        Assert.True(cam.WorldToViewportPoint(new Vector3(-10, 0, 0)).Z < 0);
    }
}
