/*
 * Moves values between animation clips and live objects. Posing a clip goes curve by curve: the
 * path is resolved to a transform, the curve is evaluated at the clip time, and the result is
 * written as a sprite or a number. Numeric writes change one axis or channel at a time by reading
 * the current value, replacing that part and assigning the whole back. The class keeps no state,
 * so each call looks its target components up again.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Reads and writes the animated properties of objects found by relative path.</summary>
internal static class AnimationTargets
{
    public static Transform? Resolve(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    /// <summary>
    /// Relies on ColorR to ColorA being declared side by side in the enum; a member inserted
    /// between them would count as a colour.
    /// </summary>
    public static bool IsColor(AnimatedProperty p) => p is >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA;

    /// <summary>The colour an animation drives on an object: its first <see cref="IColored"/> that is not a player.</summary>
    public static IColored? ColorTarget(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is IColored ic && c is not AnimationPlayer && !c.IsDestroyed) return ic;
        return null;
    }

    public static float Read(Transform t, AnimatedProperty p)
    {
        switch (p)
        {
            case AnimatedProperty.PositionX: return t.LocalPosition.X;
            case AnimatedProperty.PositionY: return t.LocalPosition.Y;
            case AnimatedProperty.PositionZ: return t.LocalPosition.Z;
            case AnimatedProperty.RotationX: return t.LocalEulerAngles.X;
            case AnimatedProperty.RotationY: return t.LocalEulerAngles.Y;
            case AnimatedProperty.RotationZ: return t.LocalEulerAngles.Z;
            case AnimatedProperty.ScaleX: return t.LocalScale.X;
            case AnimatedProperty.ScaleY: return t.LocalScale.Y;
            case AnimatedProperty.ScaleZ: return t.LocalScale.Z;
            case AnimatedProperty.Active: return t.GameObject.ActiveSelf ? 1 : 0;
            // A sprite has no numeric value; ReadSprite fetches it instead.
            case AnimatedProperty.Sprite: return 0;
            default:
                // Without a colour target the channel is read from white, while Write skips such
                // an object.
                var c = ColorTarget(t.GameObject)?.Color ?? Color.White;
                return Channel(c, p);
        }
    }

    public static float Channel(Color c, AnimatedProperty p) => p switch
    {
        AnimatedProperty.ColorR => c.R,
        AnimatedProperty.ColorG => c.G,
        AnimatedProperty.ColorB => c.B,
        _ => c.A,
    };

    /// <summary>
    /// Properties other than red, green and blue fall through to alpha, so pass only those IsColor
    /// accepts.
    /// </summary>
    public static Color WithChannel(Color c, AnimatedProperty p, float v)
    {
        switch (p)
        {
            case AnimatedProperty.ColorR: c.R = v; break;
            case AnimatedProperty.ColorG: c.G = v; break;
            case AnimatedProperty.ColorB: c.B = v; break;
            default: c.A = v; break;
        }
        return c;
    }

    public static void Write(Transform t, AnimatedProperty p, float v)
    {
        switch (p)
        {
            case AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ:
                // Subtracting the X member turns the property into an axis index, e.g. PositionZ -
                // PositionX = 2, which needs X, Y, Z to stay consecutive in the enum.
                t.LocalPosition = With(t.LocalPosition, p - AnimatedProperty.PositionX, v);
                break;
            case AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ:
                t.LocalEulerAngles = With(t.LocalEulerAngles, p - AnimatedProperty.RotationX, v);
                break;
            case AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ:
                t.LocalScale = With(t.LocalScale, p - AnimatedProperty.ScaleX, v);
                break;
            case AnimatedProperty.Active:
                t.GameObject.SetActive(v >= 0.5f);
                break;
            case AnimatedProperty.Sprite:
                break;
            default:
                var target = ColorTarget(t.GameObject);
                if (target is not null) target.Color = WithChannel(target.Color, p, v);
                break;
        }
    }

    public static Sprite? ReadSprite(Transform t) => t.GameObject.GetComponent<ISpriteTarget>()?.Sprite;

    public static void WriteSprite(Transform t, Sprite? s)
    {
        var target = t.GameObject.GetComponent<ISpriteTarget>();
        // A sprite key is held over many frames, so the setter runs only when the reference
        // differs.
        if (target is not null && !ReferenceEquals(target.Sprite, s)) target.Sprite = s;
    }

    /// <summary>
    /// Vector3 is a struct, so this changes a copy and the caller must assign the result back.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    /// <summary>Writes a clip's pose at clip time <paramref name="time"/> onto <paramref name="root"/> and its children.</summary>
    public static void ApplyPose(Transform root, AnimationClip clip, float time)
    {
        // Curves apply in list order, so of two on the same path and property the later wins.
        foreach (var curve in clip.curves)
        {
            var t = Resolve(root, curve.path);
            // An empty curve evaluates to 0 or a null sprite; skipping it keeps a keyless ScaleX
            // curve from setting the scale to 0.
            if (t is null || curve.keys.Count == 0) continue;
            if (curve.property == AnimatedProperty.Sprite) WriteSprite(t, curve.EvaluateSprite(time));
            else Write(t, curve.property, curve.Evaluate(time));
        }
    }
}
