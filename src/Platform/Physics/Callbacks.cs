using System.Numerics;

namespace Tovrin.Platform;

// Contact callbacks. They run inside the fixed step, on the enabled behaviours of each collider's object and, when the
// collider moves with a body on an ancestor, of the body's object too.

public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }
public interface ICollisionStay2D { void OnCollisionStay2D(Collision2D collision); }
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }

/// <summary>A solid contact as seen from one side: <see cref="Collider"/> is the other side's collider.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Rigidbody2D? rigidbody, Rigidbody2D? otherRigidbody)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Rigidbody = rigidbody;
        OtherRigidbody = otherRigidbody;
        var v = rigidbody.IsAlive() ? rigidbody!.Velocity : Vector2.Zero;
        var ov = otherRigidbody.IsAlive() ? otherRigidbody!.Velocity : Vector2.Zero;
        RelativeVelocity = v - ov;
    }

    /// <summary>The other side's collider (destroyed when the contact ended by its destruction).</summary>
    public Collider2D Collider { get; }
    /// <summary>The receiving side's own collider.</summary>
    public Collider2D OtherCollider { get; }
    /// <summary>The other side's body, if any.</summary>
    public Rigidbody2D? Rigidbody { get; }
    public Rigidbody2D? OtherRigidbody { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.GameObject.Transform;
    /// <summary>The other side's velocity minus the receiver's.</summary>
    public Vector2 RelativeVelocity { get; }
}

// Collider press events: pointer button 0 on the topmost collider under the pointer, delivered to the enabled
// behaviours of the collider's object in the input phase, before the frame's fixed steps and Update.

/// <summary>The primary button went down over this object's collider.</summary>
public interface IColliderPress { void OnColliderPress(); }

/// <summary>Every frame of a press that began on this object, from the press frame to the release frame, wherever the
/// pointer is; before the release in the release frame.</summary>
public interface IColliderDrag { void OnColliderDrag(); }

/// <summary>The press that began on this object ended, wherever the pointer is now.</summary>
public interface IColliderRelease { void OnColliderRelease(); }

/// <summary>This object's collider became the topmost under the pointer.</summary>
public interface IColliderPointerEnter { void OnColliderPointerEnter(); }

/// <summary>This object's collider stopped being the topmost under the pointer.</summary>
public interface IColliderPointerExit { void OnColliderPointerExit(); }
