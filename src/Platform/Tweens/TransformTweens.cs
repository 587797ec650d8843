using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Tweens of a transform's position, rotation and scale, and of a rect transform's anchored position and size.
/// The transform is the target. Durations are seconds (a speed with <c>SetSpeedBased</c>).</summary>
public static class TransformTweens
{
    // ---- position

    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, () => t.Position, v => t.Position = v, end, duration);

    /// <summary>Moves the world position to where <paramref name="destination"/> is when the tween starts.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Transform destination, float duration)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var tween = Tweens.To(t, () => t.Position, v => t.Position = v, destination.Position, duration);
        tween.endSource = () => destination.Position;
        return tween;
    }

    public static Tweener<float> TweenPositionX(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.Position.X, v => t.Position = t.Position.WithX(v), end, duration);

    public static Tweener<float> TweenPositionY(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.Position.Y, v => t.Position = t.Position.WithY(v), end, duration);

    public static Tweener<float> TweenPositionZ(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.Position.Z, v => t.Position = t.Position.WithZ(v), end, duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tweener<float> TweenLocalPositionX(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition.WithX(v), end, duration);

    public static Tweener<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition.WithY(v), end, duration);

    public static Tweener<float> TweenLocalPositionZ(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition.WithZ(v), end, duration);

    /// <summary>Jumps to a world point in <paramref name="jumps"/> hops <paramref name="power"/> high (world y).</summary>
    public static Tweener<Vector3> TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens.Add(new JumpTween(t, () => t.Position, v => t.Position = v, end, power, jumps, duration));

    /// <summary>Jumps to a local point in <paramref name="jumps"/> hops <paramref name="power"/> high (local y).</summary>
    public static Tweener<Vector3> TweenLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens.Add(new JumpTween(t, () => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration));

    /// <summary>Moves from the world position through world <paramref name="waypoints"/> at an even pace.
    /// <paramref name="resolution"/> is the number of samples per segment of a curved path.</summary>
    public static Tweener<Vector3> TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        return Tweens.Add(new PathTween(t, () => t.Position, v => t.Position = v, waypoints, type, resolution, duration));
    }

    /// <summary>Moves from the local position through local <paramref name="waypoints"/> at an even pace.</summary>
    public static Tweener<Vector3> TweenLocalPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        return Tweens.Add(new PathTween(t, () => t.LocalPosition, v => t.LocalPosition = v, waypoints, type, resolution, duration));
    }

    // ---- rotation

    /// <summary>Turns the world rotation to Euler angles (degrees).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Tweens.To(t, () => t.Rotation, q => t.Rotation = q, Mathf.Euler(euler), duration)
            : Tweens.To(t, () => Clean(t.EulerAngles), v => t.EulerAngles = v, euler, duration);

    /// <summary>Turns the world rotation the shortest way to <paramref name="rotation"/>.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion rotation, float duration) =>
        Tweens.To(t, () => t.Rotation, q => t.Rotation = q, rotation, duration);

    /// <summary>Turns the local rotation to Euler angles (degrees).</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Tweens.To(t, () => t.LocalRotation, q => t.LocalRotation = q, Mathf.Euler(euler), duration)
            : Tweens.To(t, () => Clean(t.LocalEulerAngles), v => t.LocalEulerAngles = v, euler, duration);

    /// <summary>Turns the world rotation to <paramref name="degrees"/> about z.</summary>
    public static Tween TweenAngleZ(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Tweens.To(t, () => t.Rotation, q => t.Rotation = q, Mathf.RotationZ(degrees), duration)
            : Tweens.To(t, () => Clean(t.AngleZ), a => t.AngleZ = a, degrees, duration);

    /// <summary>Turns the local rotation to <paramref name="degrees"/> about z.</summary>
    public static Tween TweenLocalAngleZ(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Tweens.To(t, () => t.LocalRotation, q => t.LocalRotation = q, Mathf.RotationZ(degrees), duration)
            : Tweens.To(t, () => Clean(t.LocalAngleZ), a => t.LocalAngleZ = a, degrees, duration);

    /// <summary>An angle read back in [0, 360) that is a rounding error short of 360 is 0, so a literal turn does not
    /// start with an extra revolution.</summary>
    private static float Clean(float degrees) => degrees > 359.999f ? 0f : degrees;

    private static Vector3 Clean(Vector3 e) => new(Clean(e.X), Clean(e.Y), Clean(e.Z));

    /// <summary>Turns by <paramref name="degrees"/> about the object's own z axis from the rotation it has when the tween
    /// starts (any angle, full turns included).</summary>
    public static Tweener<float> TweenRotateBy(this Transform t, float degrees, float duration)
    {
        var from = Quaternion.Identity;
        return Tweens.To(t, () => { from = t.LocalRotation; return 0f; },
            a => t.LocalRotation = from * Mathf.RotationZ(a), degrees, duration);
    }

    // ---- scale

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>Scales uniformly on all three axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.LocalScale.X, v => t.LocalScale = t.LocalScale.WithX(v), end, duration);

    // ---- punch and shake

    /// <summary>Punches the local scale by <paramref name="amount"/> and springs back to it.</summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform t, Vector3 amount, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(new PunchTween(t, () => t.LocalScale, v => t.LocalScale = v, amount, duration, vibrato, elasticity));

    /// <summary>Punches the local position by <paramref name="amount"/> and springs back to it.</summary>
    public static Tweener<Vector3> TweenPunchPosition(this Transform t, Vector3 amount, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(new PunchTween(t, () => t.LocalPosition, v => t.LocalPosition = v, amount, duration, vibrato, elasticity));

    /// <summary>Shakes the local rotation about z by up to <paramref name="strength"/> degrees and settles back.</summary>
    public static Tweener<Vector3> TweenShakeRotation(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 45f, bool fadeOut = true) =>
        t.TweenShakeRotation(duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local Euler angles by up to <paramref name="strength"/> degrees per axis and settles back.</summary>
    public static Tweener<Vector3> TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 45f, bool fadeOut = true) =>
        Tweens.Add(new ShakeTween(t, () => Clean(t.LocalEulerAngles), v => t.LocalEulerAngles = v, duration, strength, vibrato, randomness, fadeOut));

    // ---- rect transforms

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(t, () => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform t, float end, float duration) =>
        Tweens.To(t, () => t.AnchoredPosition.X, v => t.AnchoredPosition = new Vector2(v, t.AnchoredPosition.Y), end, duration);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform t, float end, float duration) =>
        Tweens.To(t, () => t.AnchoredPosition.Y, v => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, v), end, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(t, () => t.SizeDelta, v => t.SizeDelta = v, end, duration);

    /// <summary>Tweens the width part of the size delta only.</summary>
    public static Tweener<float> TweenWidth(this RectTransform t, float end, float duration) =>
        Tweens.To(t, () => t.SizeDelta.X, v => t.SizeDelta = new Vector2(v, t.SizeDelta.Y), end, duration);

    /// <summary>Shakes the anchored position by up to <paramref name="strength"/> units and settles back.</summary>
    public static Tweener<Vector3> TweenShakeAnchoredPosition(this RectTransform t, float duration, float strength, int vibrato = 10, float randomness = 45f, bool fadeOut = true) =>
        Tweens.Add(new ShakeTween(t, () => t.AnchoredPosition.WithZ(0), v => t.AnchoredPosition = v.Xy(), duration,
            new Vector3(strength, strength, 0), vibrato, randomness, fadeOut));
}
