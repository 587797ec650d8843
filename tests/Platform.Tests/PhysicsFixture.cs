/*
 * Gives physics tests a stepped host, a camera, factories for colliders and bodies, and a log of
 * the callbacks that the objects receive. A box made with recording on carries a component that
 * appends each callback, in arrival order, to one static list; tests read that list live or take
 * it and empty it. The constructor swaps in a new list and builds the camera, and disposal ends
 * the host.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Writes every pointer and contact callback of its object into a shared journal as "name.event(other)".</summary>
public class Recorder : Behaviour, IColliderPress, IColliderDrag, IColliderRelease, IColliderPointerEnter, IColliderPointerExit,
    ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D, ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D
{
    public static List<string> Journal = new();
    /// <summary>
    /// Enter and exit entries are written regardless; stay entries need this flag, so a journal
    /// compared whole holds none unless a test asks.
    /// </summary>
    public bool recordStays;

    private void Add(string e) => Journal.Add(GameObject.Name + "." + e);

    public void OnColliderPress() => Add("press");
    public void OnColliderDrag() => Add("drag");
    public void OnColliderRelease() => Add("release");
    public void OnColliderPointerEnter() => Add("enter");
    public void OnColliderPointerExit() => Add("exit");
    public void OnTriggerEnter2D(Collider2D other) => Add("triggerEnter(" + other.GameObject.Name + ")");
    public void OnTriggerStay2D(Collider2D other) { if (recordStays) Add("triggerStay(" + other.GameObject.Name + ")"); }
    public void OnTriggerExit2D(Collider2D other) => Add("triggerExit(" + other.GameObject.Name + ")");
    public void OnCollisionEnter2D(Collision2D c) => Add("collisionEnter(" + c.GameObject.Name + ":" + c.GameObject.Tag + ")");
    public void OnCollisionStay2D(Collision2D c) { if (recordStays) Add("collisionStay(" + c.GameObject.Name + ")"); }
    public void OnCollisionExit2D(Collision2D c) => Add("collisionExit(" + c.GameObject.Name + ")");
}

/// <summary>A renderer stand-in: reports a draw order and local bounds.</summary>
public class FakeRenderer : Behaviour, IDrawOrder, ILocalBounds
{
    public int drawOrder;
    /// <summary>
    /// Left, bottom, width, height: x from -1 to 1 and y from -0.5 to 0.5, centred on the object.
    /// </summary>
    public Rect bounds = new(-1, -0.5f, 2, 1);
    public int DrawOrder => drawOrder;
    public bool TryGetLocalBounds(out Rect b) { b = bounds; return true; }
}

/// <summary>A scene with a main camera at (0, 0, -10), size 5, on a 1280 × 720 screen: world (0, 0) is pixel
/// (640, 360), 72 pixels per unit.</summary>
public abstract class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is created.
    /// </summary>
    protected readonly HeadlessHost host = new(frameDelta: 0.02f);
    protected readonly Camera camera;

    protected PhysicsFixture()
    {
        // The list is static and outlives the test instance, so without a new one, entries of an
        // earlier test would show up in this one.
        Recorder.Journal = new List<string>();
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        camera = cam.AddComponent<Camera>();
        // Half the visible height: 720 pixels over 2 × 5 units gives the 72 pixels per unit.
        camera.orthographicSize = 5;
    }

    public void Dispose() => host.Dispose();

    protected static List<string> Journal => Recorder.Journal;

    /// <summary>
    /// The square is centred on (x, y), so size 1 at x = 3 spans 2.5 to 3.5. Depth z leaves the
    /// outline alone and only matters for ordering and depth filters.
    /// </summary>
    protected static GameObject Box(string name, float x, float y, float z = 0, float size = 1, bool trigger = false, bool record = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(size, size);
        c.IsTrigger = trigger;
        if (record) go.AddComponent<Recorder>();
        return go;
    }

    protected static Rigidbody2D Body(GameObject go, RigidbodyType2D type = RigidbodyType2D.Kinematic, float gravityScale = 1)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.GravityScale = gravityScale;
        return rb;
    }

    /// <summary>
    /// Copies before clearing because Journal hands out the live list; returning that itself would
    /// give the caller an empty one.
    /// </summary>
    protected List<string> Drain()
    {
        var copy = Journal.ToList();
        Journal.Clear();
        return copy;
    }
}
