/*
 * Checks how transforms combine position, rotation and scale down a hierarchy, and how that
 * hierarchy is edited, ordered and searched. Make creates objects in the active scene of one
 * engine, and the tests set local or world values on their transforms and read back the other
 * kind. The two Near helpers compare with a small margin because trigonometry and matrix products
 * are rarely exact in floats. The worked values rely on one convention: a yaw of 90 degrees turns
 * +Z to +X and +X to -Z.
 */
using System.Numerics;
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(VectorMath.Angle(expected, actual) < 0.01f, $"expected {expected.ToEuler()}, got {actual.ToEuler()}");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so objects made in one test do
    /// not show up among the roots of another.
    /// </summary>
    private readonly GameEngine _engine = WithScene(_ => { });

    /// <summary>
    /// Parenting with false keeps the local values, so a new child starts at its parent's pose
    /// instead of at the world origin. Without a parent the object stays a root of the active
    /// scene.
    /// </summary>
    private GameObject Make(string name, Transform? parent = null)
    {
        var go = new GameObject(_engine, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void A_child_sits_in_its_parents_moved_turned_and_scaled_space()
    {
        var parent = Make("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = VectorMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("C", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = VectorMath.Euler(0, 45, 0);

        // The local point (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 0, -2) and
        // then moved by (10, 0, 0). The yaws add up: 90 + 45 = 135.
        Near(new Vector3(10, 0, -2), child.Position);
        Near(VectorMath.Euler(0, 135, 0), child.Rotation);
        Assert.Equal(135f, child.EulerAngles.Y, 2);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(VectorMath.Euler(0, 135, 0).Rotate(VectorMath.Forward), child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // The way back undoes those steps in reverse: (10, 4, 0) less the parent's position is (0,
        // 4, 0), the yaw leaves the Y axis alone, and halving gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        Near(new Vector3(10, 4, 0), child.Position);
        child.Rotation = Quaternion.Identity;
        Near(VectorMath.Euler(0, -90, 0), child.LocalRotation);

        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_bumps_their_versions()
    {
        var parent = Make("P").Transform;
        var child = Make("C", parent).Transform;
        var grandchild = Make("G", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 1, 0);
        // Read after the local position is set, so a higher number later can only come from moving
        // the top parent, two levels above the grandchild. Were the cached matrix not renewed, its
        // position would still read (0, 1, 0).
        int childVersion = child.Version, grandVersion = grandchild.Version;
        _ = grandchild.Position; // cache the world matrix

        parent.Position = new Vector3(5, 0, 0);

        Assert.True(child.Version > childVersion);
        Assert.True(grandchild.Version > grandVersion);
        Near(new Vector3(5, 1, 0), grandchild.Position);
        Assert.Equal(new Vector3(0, 1, 0), grandchild.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var parent = Make("P").Transform;
        parent.Position = new Vector3(0, 0, 10);
        parent.Rotation = VectorMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var item = Make("I").Transform;
        item.Position = new Vector3(1, 2, 3);
        item.Rotation = VectorMath.Euler(0, 30, 0);

        item.SetParent(parent, worldPositionStays);

        Assert.Same(parent, item.Parent);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), item.Position);
            Near(VectorMath.Euler(0, 30, 0), item.Rotation);
            // A world scale of one under a parent scaled by 2 means that the local scale had to
            // become a half.
            Near(Vector3.One, item.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), item.LocalPosition);
            Near(VectorMath.Euler(0, 30, 0), item.LocalRotation);
            // Kept local values are read in the parent's space: (1, 2, 3) doubles to (2, 4, 6),
            // turns to (6, 4, -2) and moves to (6, 4, 8).
            Near(new Vector3(0, 0, 10) + VectorMath.Euler(0, 90, 0).Rotate(new Vector3(2, 4, 6)), item.Position);
        }
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed_for_children_and_roots()
    {
        var parent = Make("P").Transform;
        var a = Make("A", parent).Transform;
        var b = Make("B", parent).Transform;
        var c = Make("C", parent).Transform;
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.GetSiblingIndex(), b.GetSiblingIndex(), c.GetSiblingIndex() });

        // The order goes from A, B, C to C, A, B and then to C, B, A.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(new[] { "C", "B", "A" }, parent.GetChildren().Select(t => t.GameObject.Name));
        // An index past the end is brought back to the last place when setting, whereas reading a
        // child past the end throws.
        b.SetSiblingIndex(99);
        Assert.Equal(new[] { "C", "A", "B" }, Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));

        var scene = _engine.Scenes.ActiveScene;
        var r1 = Make("R1").Transform;
        var r2 = Make("R2").Transform;
        // Counted from the end of the root list, so the check does not depend on how many roots
        // were there before.
        Assert.Equal(scene.RootObjects.Count - 1, r2.GetSiblingIndex());
        Assert.Equal(scene.RootObjects.Count - 2, r1.GetSiblingIndex());
        r2.SetAsFirstSibling();
        Assert.Equal(0, r2.GetSiblingIndex());
        Assert.Same(r2.GameObject, scene.RootObjects[0]);
        Assert.Equal(1, parent.GetSiblingIndex());
    }

    [Fact]
    public void Detach_children_makes_them_roots_in_place()
    {
        var parent = Make("P").Transform;
        parent.Position = new Vector3(3, 0, 0);
        var a = Make("A", parent).Transform;
        var b = Make("B", parent).Transform;
        b.LocalPosition = new Vector3(0, 1, 0);

        parent.DetachChildren();

        Assert.Equal(0, parent.ChildCount);
        Assert.Null(a.Parent);
        Assert.Null(b.Parent);
        // The world position is kept, (3, 0, 0) plus (0, 1, 0), and the former children join the
        // end of the root list in their old order, which puts B last.
        Near(new Vector3(3, 1, 0), b.Position);
        var roots = _engine.Scenes.ActiveScene.RootObjects;
        Assert.Contains(a.GameObject, roots);
        Assert.Equal(roots.Count - 1, b.GetSiblingIndex());
    }

    [Fact]
    public void Find_follows_a_path_of_names_below_the_transform()
    {
        var root = Make("Root").Transform;
        var panel = Make("Panel", root).Transform;
        var button = Make("Button", panel).Transform;
        Make("Other", root);

        Assert.Same(panel, root.Find("Panel"));
        Assert.Same(button, root.Find("Panel/Button"));
        Assert.Null(root.Find("Button")); // only direct children match a single name
        Assert.Null(root.Find("Panel/Missing"));
        Assert.Same(root, button.Root);
        Assert.True(button.IsChildOf(root));
        Assert.False(root.IsChildOf(button));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = Make("A").Transform;
        var b = Make("B", a).Transform;
        // Accepting this would close a loop in which following Parent upwards never ends. The
        // refusal must also leave the existing link from B to A untouched.
        var ex = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("'A'", ex.Message);
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void A_zero_rotation_reads_as_none_instead_of_poisoning_positions()
    {
        var parent = Make("P").Transform;
        var child = Make("C", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // The default quaternion is all zeros, which is no rotation at all; normalising it would
        // divide by zero and spread NaN to the children.
        parent.Rotation = default;
        Assert.Equal(Quaternion.Identity, parent.LocalRotation);
        Near(new Vector3(1, 0, 0), child.Position);
    }

    [Fact]
    public void Translate_and_rotate_work_in_local_or_world_axes()
    {
        var t = Make("T").Transform;
        t.Rotation = VectorMath.Euler(0, 90, 0);
        // Local forward points along world +X after the yaw, so this step lands on (1, 0, 0); the
        // same vector in world axes then adds 1 to Z.
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), worldSpace: true);
        Near(new Vector3(1, 0, 1), t.Position);

        t.Rotate(new Vector3(0, 90, 0));
        Near(VectorMath.Euler(0, 180, 0), t.Rotation);
        // From (1, 0, 1) the target lies straight along +Z, so the half turn made just before must
        // be undone.
        t.LookAt(new Vector3(1, 0, 5));
        Near(VectorMath.Forward, t.Forward);
    }
}
