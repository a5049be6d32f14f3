/*
 * Checks the layout arithmetic of a scene object's Node: size and position from anchors, pivot and
 * offsets, world transforms through a parent, and what reparenting keeps. Each test builds a small
 * parent and child tree inside an empty host, sets properties and compares the computed ones with
 * values worked out by hand. No frames are stepped, so results must be up to date as soon as a
 * property is read.
 */
using System.Numerics;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.Tests;

public class RectNodeTests
{
    /// <summary>
    /// Compares by distance because rotation and scaling leave small float errors; the message
    /// shows both vectors on failure.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta: in the third row 400 - 40 =
    /// 360 and 200 - 20 = 180. Position starts at the anchor point: in the fourth row that is the
    /// parent's corner (-200, -100), and adding (5, 5) gives (-195, -95). In the last row the
    /// anchors lie on the top edge, 100 above the centre.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Anchoring => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> size, local position (relative to a 400x200 parent's centre pivot)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new(100, 50), new(10, 20) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(400, 200), Vector2.Zero },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -20), Vector2.Zero, new(360, 180), Vector2.Zero },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 50), new(5, 5), new(50, 50), new(-195, -95) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 30), Vector2.Zero, new(400, 30), new(0, 100) },
    };

    [Theory]
    [MemberData(nameof(Anchoring))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Vector2 size, Vector2 local)
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("parent");
        parent.Node.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("child", parent);
        var n = child.Node;
        n.AnchorMin = anchorMin;
        n.AnchorMax = anchorMax;
        n.Pivot = pivot;
        n.SizeDelta = sizeDelta;
        n.AnchoredPosition = anchored;
        Near(size, n.Size);
        Near(local, n.LocalPosition);
    }

    [Fact]
    public void World_transform_composes_rotation_scale_and_follows_parent_changes()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("parent");
        parent.Node.AnchoredPosition = new Vector2(100, 0);
        parent.Node.LocalRotation = 90;
        parent.Node.LocalScale = new Vector2(2, 2);
        var child = new SceneObject("child", parent);
        child.Node.AnchoredPosition = new Vector2(10, 0);
        // The child's (10, 0) is scaled by 2 to (20, 0), turned by 90 degrees to (0, 20), then
        // moved by the parent's (100, 0).
        Near(new Vector2(100, 20), child.Node.WorldPosition);
        Assert.Equal(90f, child.Node.WorldRotation, 3);
        Near(new Vector2(2, 2), child.Node.LossyScale);

        // Moves the parent after the child's world position has been read, so a value kept from
        // that first read would show up as stale.
        parent.Node.AnchoredPosition = new Vector2(0, 0);
        Near(new Vector2(0, 20), child.Node.WorldPosition);

        // Setting a world position runs the parent's transform backwards: (-40, 0) turned by -90
        // degrees is (0, 40), and halving it gives the local (0, 20).
        child.Node.WorldPosition = new Vector2(-40, 0);
        Near(new Vector2(-40, 0), child.Node.WorldPosition);
        Near(new Vector2(0, 20), child.Node.LocalPosition);

        // A stretched child follows its parent's size.
        var fill = new SceneObject("fill", parent);
        fill.Node.Stretch();
        // The size changes after Stretch, so the child has to derive its size from the parent
        // rather than copy it once.
        parent.Node.SizeDelta = new Vector2(300, 60);
        Near(new Vector2(300, 60), fill.Node.Size);
    }

    [Fact]
    public void Reparenting_keeps_local_placement_or_world_placement()
    {
        using var host = Hosts.Empty();
        var a = new SceneObject("a");
        a.Node.AnchoredPosition = new Vector2(200, 100);
        a.Node.LocalRotation = 30;
        var b = new SceneObject("b");
        b.Node.AnchoredPosition = new Vector2(-300, 50);
        b.Node.LocalScale = new Vector2(0.5f, 0.5f);
        var obj = new SceneObject("obj", a);
        obj.Node.AnchoredPosition = new Vector2(40, 0);

        var world = obj.Node.WorldPosition;
        // The new parent has half scale and no rotation, so the object's local scale has to become
        // 2 and its local rotation 30 for the world values to stay.
        obj.SetParent(b, keepWorld: true);
        Near(world, obj.Node.WorldPosition);
        Assert.Equal(30f, obj.Node.WorldRotation, 3);
        Near(Vector2.One, obj.Node.LossyScale);

        // Local position under b, about (1069.3, 140). Going back to a with keepWorld false must
        // carry these numbers over unchanged, although the object then moves in the world.
        var local = obj.Node.LocalPosition;
        obj.SetParent(a, keepWorld: false);
        Near(local, obj.Node.LocalPosition);
        Assert.Same(a, obj.Parent);
        Assert.Empty(b.Children);

        // The object is a child of a, so this would make a its own ancestor.
        Assert.Throws<ArgumentException>(() => a.SetParent(obj));
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_reparenting_to_root_moves_scene_roots()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("parent");
        var c = Enumerable.Range(0, 3).Select(i => new SceneObject($"c{i}", parent)).ToArray();
        c[2].Node.SetSiblingIndex(0);
        Assert.Equal(["c2", "c0", "c1"], parent.Children.Select(x => x.Name));
        c[2].Node.SetAsLastSibling();
        Assert.Equal(2, c[2].Node.GetSiblingIndex());
        // With no parent the object becomes a root of its scene and leaves the child list, which
        // drops from three to two.
        c[0].SetParent(null);
        Assert.Contains(c[0], c[0].Scene.RootObjects);
        Assert.Equal(2, parent.Children.Count);
    }

    [Fact]
    public void Offsets_follow_the_engine_conventions()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("parent");
        parent.Node.SizeDelta = new Vector2(1000, 500);
        var n = new SceneObject("band", parent).Node;
        n.AnchorMin = new Vector2(0, 0.2f);
        n.AnchorMax = new Vector2(1, 0.6f);
        n.OffsetMin = new Vector2(-300, -50);
        n.OffsetMax = new Vector2(300, 0);
        // The anchors span 1000 by 200 of the parent (0.6 - 0.2 of 500). The offsets add 300 on
        // each side and 50 at the bottom, giving 1600 by 250.
        Near(new Vector2(1600, 250), n.Size);
        Near(new Vector2(-300, -50), n.OffsetMin);
        Near(new Vector2(300, 0), n.OffsetMax);
        var bounds = n.WorldBounds;
        // The lower anchor lies at -250 + 0.2 * 500 = -150 and the offset takes it to -200; the
        // upper one lies at -250 + 0.6 * 500 = 50.
        Near(new Vector2(-800, -200), bounds.Min);
        Near(new Vector2(800, 50), bounds.Max);
    }
}
