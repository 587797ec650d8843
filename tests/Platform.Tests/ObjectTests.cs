/*
 * Checks the object model: transforms and their parents, lookups by path, tag and type, component
 * references and rect layout. Each test builds a small hierarchy and reads the result mostly at
 * once, without advancing a frame, as these operations act inside the call. Transform tests
 * compare world values with hand-computed ones, and Near allows for float error where rotations
 * are involved. Names and counts are exact, which relies on each test having a host of its own.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class ObjectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Euler_angles_round_trip_in_0_to_360()
    {
        foreach (var e in new[] { new Vector3(0, 0, 90), new Vector3(0, 0, -90), new Vector3(30, 40, 50), new Vector3(0, 180, 0) })
        {
            var back = Mathf.ToEuler(Mathf.Euler(e));
            var q1 = Mathf.Euler(e); var q2 = Mathf.Euler(back);
            // Different angle triples can describe one rotation, so the rotations are compared and
            // not the numbers. The absolute value is needed because q and -q are the same
            // rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e} -> {back}");
            Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        }
        var t = new GameObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, -90);
        // -90 is read back as 270, inside the 0 to 360 range.
        Assert.Equal(270f, t.EulerAngles.Z, 3);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_or_local_and_survives_zero_scale()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(12, 4, 5);
        child.SetParent(parent, true);
        // World position minus the parent's, divided by its scale: (12 - 10) / 2 = 1, 4 / 2 = 2
        // and 5 / 1 = 5.
        Assert.Equal(new Vector3(1, 2, 5), child.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 5), child.Position);
        child.SetParent(null, true);
        Assert.Equal(new Vector3(12, 4, 5), child.Position);
        // A zero scale has no inverse, so the local position cannot be solved for; it must still
        // come out as a number, or the NaN would spread to the children.
        parent.LocalScale = Vector3.Zero;
        child.SetParent(parent, true);
        Assert.False(float.IsNaN(child.LocalPosition.X));
        // The child sits under the parent by now, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Lookups_by_path_tag_and_type_honour_activity()
    {
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel") { Tag = "Fill" };
        panel.Transform.SetParent(root.Transform);
        var button = new GameObject("Ok");
        button.Transform.SetParent(panel.Transform);
        var r = button.AddComponent<Runner>();
        Assert.Same(button.Transform, root.Transform.Find("Panel/Ok"));
        Assert.Same(button, host.Find("Canvas/Panel/Ok"));
        // The "find:" form looks the object up by name alone, wherever it sits, while the form
        // above needs the full path from the root.
        Assert.Same(button, host.Find("find:Ok"));
        Assert.Single(root.Transform.ChildrenWithTag("Fill"));
        Assert.Same(r, root.GetComponentInChildren<Runner>());
        // Turning off the panel also hides the button below it: type lookups skip it unless
        // inactive ones are asked for, and the static Find misses it.
        panel.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Runner>());
        Assert.Same(r, root.GetComponentInChildren<Runner>(true));
        Assert.Null(GameObject.Find("Ok"));
        // -1 marks an object that is not active and so has no place among its active siblings.
        Assert.Equal(-1, panel.Transform.ActiveSiblingIndex);
        Assert.Same(r, EngineObject.FindObjectOfType<Runner>(true));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_rotation_applies_the_local_rotation_then_the_parents_as_drawn()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalEulerAngles = new Vector3(90, 0, 0);
        Near(new Vector3(0, 0, 1), child.Up);
        // Forward (0, 0, 1) turned 90 about X becomes (0, -1, 0), and the parent's 90 about Z
        // takes that to (1, 0, 0). The reverse order would leave it at (0, -1, 0).
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 1, 0), child.Right);
        // Directions must agree with the matrix used for points; normalising takes any scale out
        // of the comparison.
        Near(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, child.LocalToWorld)), child.TransformDirection(Vector3.UnitY));
        Near(Vector3.UnitZ, child.InverseTransformDirection(new Vector3(1, 0, 0)));

        // Setting a world rotation under a turned parent has to solve for a local one that cancels
        // the parent's turn.
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitY, child.Up);
        Near(Vector3.UnitY, Vector3.TransformNormal(Vector3.UnitY, child.LocalToWorld));
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes_or_the_world_axes()
    {
        var own = new GameObject("own").Transform;
        var world = new GameObject("world").Transform;
        foreach (var t in new[] { own, world }) t.LocalEulerAngles = new Vector3(90, 0, 0); // up now points along +z
        own.Rotate(new Vector3(0, 0, 90));
        world.Rotate(new Vector3(0, 0, 90), worldSpace: true);
        // About its own Z the turn comes first: up (0, 1, 0) goes to (-1, 0, 0), which the X turn
        // leaves alone. About the world's Z it comes last, so the up already lying along +Z does
        // not move.
        Near(new Vector3(-1, 0, 0), own.Up);
        Near(new Vector3(0, 0, 1), own.Right);
        Near(new Vector3(0, 0, 1), world.Up);
        Near(new Vector3(0, 1, 0), world.Right);
    }

    [Fact]
    public void Reparenting_under_a_zero_scale_parent_keeps_the_objects_own_size()
    {
        var popIn = new GameObject("pop").Transform;
        popIn.LocalScale = new Vector3(0, 0, 1);
        var child = new GameObject("c").Transform;
        child.LocalScale = new Vector3(2, -2, 1);
        // No local scale can reproduce the child's size under a zero scale, so it keeps its own.
        // That shows once the parent grows to full size, with the negative sign intact.
        child.SetParent(popIn, true);
        popIn.LocalScale = Vector3.One;
        Assert.Equal(new Vector3(2, -2, 1), child.LossyScale);
        child.SetParent(null, true);
        Assert.Equal(new Vector3(2, -2, 1), child.LocalScale);
    }

    [Fact]
    public void A_copy_placed_under_a_parent_in_world_space_keeps_the_world_pose_scale_included()
    {
        var original = new GameObject("o").Transform;
        original.Position = new Vector3(3, 4, 0);
        original.LocalScale = new Vector3(2, 2, 1);
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.LocalScale = new Vector3(4, -4, 1);
        // Keeping the world pose means a local scale of 2 / 4 = 0.5 and 2 / -4 = -0.5, which the
        // parent's scale turns back into 2 and 2.
        var copy = EngineObject.Instantiate(original, parent, worldPositionStays: true);
        Near(new Vector3(3, 4, 0), copy.Position);
        Assert.Equal(new Vector3(2, 2, 1), copy.LossyScale);
        // Without the flag the local values are kept, so the parent's scale multiplies them: 2 × 4
        // = 8 and 2 × -4 = -8.
        var local = EngineObject.Instantiate(original, parent);
        Assert.Equal(new Vector3(8, -8, 1), local.LossyScale);
    }

    [Fact]
    public void Moving_under_a_destroyed_parent_is_dropped()
    {
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);
        var t = new GameObject("t").Transform;
        t.SetParent(gone.Transform);
        // The call is ignored and not refused with an exception: the object stays a root, active
        // and findable.
        Assert.Null(t.Parent);
        Assert.True(t.GameObject.ActiveInHierarchy);
        Assert.Same(t.GameObject, GameObject.Find("t"));
    }

    [Fact]
    public void Sibling_indices_count_active_siblings_roots_too_and_ancestors_go_by_depth()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        b.SetActive(false);
        // Roots count as siblings of one another. The inactive b gets -1 and takes up no place, so
        // c follows a directly as 1.
        Assert.Equal(new[] { 0, -1, 1 }, new[] { a, b, c }.Select(g => g.Transform.ActiveSiblingIndex));
        var d = new GameObject("d");
        d.Transform.SetParent(c.Transform);
        var e = new GameObject("e");
        e.Transform.SetParent(d.Transform);
        // The argument is the number of levels up, 1 being the parent; going past the root gives
        // null.
        Assert.Same(d.Transform, e.Transform.Ancestor(1));
        Assert.Same(c.Transform, e.Transform.Ancestor(2));
        Assert.Null(e.Transform.Ancestor(3));
    }

    [Fact]
    public void Find_lists_all_objects_and_all_cameras_inactive_and_never_activated_ones_too()
    {
        var main = new GameObject("Main", typeof(Camera));
        var off = new GameObject("Off");
        off.SetActive(false);
        // Added while the object is inactive, so this camera has never been activated, yet the
        // inclusive search must list it.
        off.AddComponent<Camera>();
        var kid = new GameObject("Kid");
        kid.Transform.SetParent(off.Transform);
        Templates.Register("Prefabs/Cam", () => new GameObject("TemplateCam", typeof(Camera)));
        // Loading makes the template exist; without it the searches below would have no template
        // object to leave out.
        Assert.NotNull(Resources.Load<GameObject>("Prefabs/Cam"));

        Assert.Equal(new[] { "Main" }, EngineObject.FindObjectsOfType<Camera>().Select(c => c.Name));
        Assert.Equal(new[] { "Main", "Off" }, EngineObject.FindObjectsOfType<Camera>(true).Select(c => c.Name));
        Assert.Equal(new[] { "Main" }, EngineObject.FindObjectsOfType<GameObject>().Select(g => g.Name));
        // Kid was never switched off itself but has an inactive parent, so it shows up just in the
        // inclusive list. TemplateCam is in neither.
        Assert.Equal(new[] { "Main", "Off", "Kid" }, EngineObject.FindObjectsOfType<GameObject>(true).Select(g => g.Name));
        Assert.Same(main, EngineObject.FindObjectOfType<GameObject>());
    }

    private sealed class Label : Behaviour
    {
        public Runner? runner;
        /// <summary>
        /// Passes the field by reference, so the component found is stored there as well as
        /// returned.
        /// </summary>
        public Runner? Own() => ResolveOwn(ref runner);
    }

    [Fact]
    public void An_unset_component_reference_resolves_to_the_one_on_the_same_object()
    {
        var go = new GameObject("x");
        var own = go.AddComponent<Runner>();
        var label = go.AddComponent<Label>();
        Assert.Same(own, label.Own());
        Assert.Same(own, label.runner);

        var other = new GameObject("y").AddComponent<Runner>();
        label.runner = other;
        // A reference that is set wins over the component on the same object.
        Assert.Same(other, label.Own());

        // A destroyed component counts as unset, so the next call falls back to the own one and
        // replaces the stale reference.
        EngineObject.DestroyImmediate(other);
        Assert.Same(own, label.Own());
        Assert.Null(new GameObject("bare").AddComponent<Label>().Own());
    }

    [Fact]
    public void Rect_transform_anchors_position_and_stretch()
    {
        var canvas = new GameObject("Canvas", true).RectTransform!;
        canvas.SizeDelta = new Vector2(1920, 1080);
        var child = new GameObject("C", true).RectTransform!;
        child.SetParent(canvas, false);
        child.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(200, 100));
        // The canvas spans -960 to 960 and -540 to 540 around its centre, so the top-left anchor
        // lies at (-960, 540). The offset (20, -30) moves the child right and down from there.
        Assert.Equal(new Vector3(-960 + 20, 540 - 30, 0), child.LocalPosition);
        child.Stretch(10, 10, 10, 10);
        // A margin of 10 on each side takes 20 off both dimensions: 1920 - 20 and 1080 - 20.
        Assert.Equal(new Vector2(1900, 1060), child.Size);
        canvas.SizeDelta = new Vector2(1000, 1000);
        // The size follows the parent without another Stretch call, as the margins are kept and
        // not the size: 1000 - 20.
        Assert.Equal(new Vector2(980, 980), child.Size);
    }
}
