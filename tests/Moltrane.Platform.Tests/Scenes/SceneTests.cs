/*
 * Checks the scene graph and its rotation maths: Euler angles, lookup by name and tag, copying,
 * destroying, reloading, component lists and inherited active state. Apart from the maths, each
 * test builds a small tree in a headless host and reads it back after each change. Where objects
 * are destroyed or the scene is reloaded, a frame is run before the result is read.
 */
using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tests.Scenes;

public sealed class SceneTests
{
    /// <summary>
    /// Angles given as -20 or 370 cannot come back unchanged, so the rotations are compared
    /// instead. A quaternion and its negative are the same rotation, hence the absolute value of
    /// the dot product.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(-20, 370, -90)]
    [InlineData(89.5f, 0, 0)]
    public void EulerAngles_ReadBackInZeroTo360(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var e = EulerMath.ToEuler(q);
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        var back = EulerMath.FromEuler(e);
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e} does not give the same rotation");
    }

    [Fact]
    public void EulerOrder_IsZThenXThenY()
    {
        // z 90 turns x onto y; then x 90 turns y onto z; then y 90 turns z onto x
        var r = Vector3.Transform(Vector3.UnitX, EulerMath.FromEuler(90, 90, 90));
        // Turning in the order x, y, z would leave the vector at minus z, so the test tells that
        // order from this one.
        Assert.True(Vector3.Distance(r, Vector3.UnitX) < 1e-5f, r.ToString());
    }

    [Fact]
    public void Find_IncludesInactive_ByNameAndTag_AndCopiesAreIndependent()
    {
        using var host = TestHost.Create();
        var s = host.Scene;
        var root = s.CreateObject("Root");
        var child = s.CreateObject("Child", root.Transform);
        child.Tag = "player1_2";
        root.SetActive(false);
        Assert.Same(child, s.Find("Child"));
        Assert.Same(child, s.FindWithTag("player1_2"));
        root.SetActive(true);
        var copy = s.Instantiate(root);
        // The copy brings its own Child, so the name now occurs twice.
        Assert.Equal(2, s.FindAll("Child").Count);
        copy.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        // The copied Child has no offset of its own, so its world position is that of its new
        // parent, while the first Root stays at zero.
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Find("Child")!.Position);
        s.Destroy(copy);
        host.RunFrames(1);
        Assert.Single(s.FindAll("Child"));
    }

    [Fact]
    public void Reload_KeepsMarkedObjects_AndRebuildsTheRest()
    {
        var builds = 0;
        using var host = new GameHost(s =>
        {
            builds++;
            // The builder runs again on reload, when the kept object is already in the scene.
            // Without this check a second Online Root would be made.
            if (s.Find("Online Root") == null) s.DontDestroyOnLoad(s.CreateObject("Online Root"));
            s.CreateObject("MainObj");
        });
        host.Start();
        var kept = host.Scene.Find("Online Root");
        var main = host.Scene.Find("MainObj");
        host.ReloadScene();
        host.RunFrames(1);
        Assert.Equal(2, builds);
        Assert.Same(kept, host.Scene.Find("Online Root"));
        Assert.NotSame(main, host.Scene.Find("MainObj"));
        Assert.True(main!.IsDestroyed);
    }

    /// <summary>
    /// Not tied to Component, so the lists of this type are cast before they are compared with
    /// components.
    /// </summary>
    private interface IMarked;

    private class Plain : Component;

    private sealed class Derived : Plain, IMarked;

    private sealed class Other : Component;

    [Fact]
    public void ComponentsOfType_FollowsAddsAndDestroysOfItsType_ThroughSubclassesAndInterfaces()
    {
        using var host = TestHost.Create();
        var s = host.Scene;
        var first = host.Add<Plain>("a");
        Assert.Equal([first], s.ComponentsOfType<Plain>());
        Assert.Empty(s.ComponentsOfType<IMarked>());
        Assert.Empty(s.ComponentsOfType<Other>());

        // a component of another type leaves the lists as they are; one of a subclass joins its base's list
        var other = host.Add<Other>("b");
        var derived = host.Add<Derived>("c");
        var late = first.GameObject.AddComponent<Derived>();
        // The list follows the objects, not the time of adding: late was added after derived, but
        // sits on object a, which was made before c.
        Assert.Equal([first, late, derived], s.ComponentsOfType<Plain>());
        Assert.Equal([late, derived], s.ComponentsOfType<IMarked>().Cast<Component>());
        Assert.Equal([other], s.ComponentsOfType<Other>());

        s.Destroy(late);
        s.Destroy(other);
        // No frame has run since Destroy, so a destroyed component must leave the lists at once.
        Assert.Equal([first, derived], s.ComponentsOfType<Plain>());
        Assert.Equal([derived], s.ComponentsOfType<IMarked>().Cast<Component>());
        Assert.Empty(s.ComponentsOfType<Other>());
    }

    [Fact]
    public void ActiveInHierarchy_FollowsEveryChangeOnTheWayToTheRoot()
    {
        using var host = TestHost.Create();
        var s = host.Scene;
        var root = s.CreateObject("Root");
        var middle = s.CreateObject("Middle", root.Transform);
        var leaf = s.CreateObject("Leaf", middle.Transform);
        var elsewhere = s.CreateObject("Elsewhere");
        Assert.True(leaf.ActiveInHierarchy); // read once, so a stale answer would show below

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        elsewhere.SetActive(false);
        // Moving under an inactive parent must switch off the leaf alone; its former parent keeps
        // its own state.
        leaf.Transform.SetParent(elsewhere.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(middle.ActiveInHierarchy);
        leaf.Transform.SetParent(middle.Transform);
        Assert.True(leaf.ActiveInHierarchy);

        s.Destroy(middle);
        host.RunFrames(1);
        // Destroying middle takes its child with it, and both must then read as inactive, while
        // the root above is untouched.
        Assert.False(middle.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
    }
}
