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
            Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e} -> {back}");
            Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        }
        var t = new GameObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, -90);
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
        Assert.Equal(new Vector3(1, 2, 5), child.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 5), child.Position);
        child.SetParent(null, true);
        Assert.Equal(new Vector3(12, 4, 5), child.Position);
        parent.LocalScale = Vector3.Zero;
        child.SetParent(parent, true);
        Assert.False(float.IsNaN(child.LocalPosition.X));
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
        Assert.Same(button, host.Find("find:Ok"));
        Assert.Single(root.Transform.ChildrenWithTag("Fill"));
        Assert.Same(r, root.GetComponentInChildren<Runner>());
        panel.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Runner>());
        Assert.Same(r, root.GetComponentInChildren<Runner>(true));
        Assert.Null(GameObject.Find("Ok"));
        Assert.Equal(-1, panel.Transform.ActiveSiblingIndex);
        Assert.Same(r, EngineObject.FindObjectOfType<Runner>(true));
    }

    [Fact]
    public void Rect_transform_anchors_position_and_stretch()
    {
        var canvas = new GameObject("Canvas", true).RectTransform!;
        canvas.SizeDelta = new Vector2(1920, 1080);
        var child = new GameObject("C", true).RectTransform!;
        child.SetParent(canvas, false);
        child.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(200, 100));
        Assert.Equal(new Vector3(-960 + 20, 540 - 30, 0), child.LocalPosition);
        child.Stretch(10, 10, 10, 10);
        Assert.Equal(new Vector2(1900, 1060), child.Size);
        canvas.SizeDelta = new Vector2(1000, 1000);
        Assert.Equal(new Vector2(980, 980), child.Size);
    }
}
