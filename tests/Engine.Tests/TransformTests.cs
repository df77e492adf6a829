/*
 * Checks how transforms combine along a parent chain, and how reparenting or removing a component
 * reaches the component's lifecycle calls. HeadlessWorld.Create comes first in each test because
 * game objects are then constructed without naming a world. Position tests read results straight
 * after a change; lifecycle tests run one frame first, then read the last entries of a Probe's
 * journal.
 */
using System.Numerics;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Engine.Tests;

public class TransformTests
{
    [Fact]
    public void World_values_follow_the_parents_position_rotation_and_scale()
    {
        HeadlessWorld.Create();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, -1);
        parent.Transform.LocalRotationZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.Transform);
        // Scale applies first, then rotation, then the parent's position: (1, 0, -3) scales to (2,
        // 0, -3), turns to (0, 2, -3) and lands on (1, 4, -4).
        child.Transform.LocalPosition = new Vector3(1, 0, -3);

        var p = child.Transform.Position;
        Assert.Equal(1, p.X, 4);
        Assert.Equal(4, p.Y, 4);
        Assert.Equal(-4, p.Z, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(1, 2, -1);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);

        // Moving the parent moves the child: world values are recomputed after a change above.
        parent.Transform.LocalPosition = new Vector3(5, 5, 0);
        Assert.Equal(new Vector2(5, 5), new Vector2(child.Transform.Position.X, child.Transform.Position.Y));
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to_and_refuses_cycles()
    {
        HeadlessWorld.Create();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(3, 0, 0);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);
        // By default the local position is recomputed to hold the world one: (1, 1, 0) - (3, 0, 0)
        // = (-2, 1, 0).
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new Vector3(-2, 1, 0), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 1, 0), b.Transform.Position);
        // Here the local value is kept instead, so (-2, 1, 0) becomes the world position.
        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(new Vector3(-2, 1, 0), b.Transform.Position);
        // Puts b under a again, so that parenting a to b would close a loop.
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it_and_back()
    {
        var (world, _) = HeadlessWorld.Create();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var item = new GameObject("item");
        var p = item.AddComponent<Probe>();
        world.Frame();
        // The journal is read with no frame in between, so the disable call must happen inside
        // SetParent.
        item.Transform.SetParent(hidden.Transform);
        Assert.False(item.ActiveInHierarchy);
        Assert.Equal("disable", p.Journal[^1]);
        item.Transform.SetParent(null);
        Assert.Equal("enable", p.Journal[^1]);
    }

    [Fact]
    public void A_removed_component_gets_its_destroy_call_and_is_no_longer_found()
    {
        var (world, _) = HeadlessWorld.Create();
        var go = new GameObject("go");
        var p = go.AddComponent<Probe>();
        world.Frame();
        GameObject.Destroy(p);
        Assert.Null(go.GetComponent<Probe>());
        // Disable must come before destroy, and both before Destroy returns.
        Assert.Equal(["disable", "destroy"], p.Journal.TakeLast(2));
        Assert.False(go.IsDestroyed);
    }
}
