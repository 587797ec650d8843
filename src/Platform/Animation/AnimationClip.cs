using System.Numerics;

namespace Tovrin.Platform;

/// <summary>What a curve animates on the object at its path. Position, rotation (Euler degrees) and scale are local;
/// colour channels go through the object's <see cref="IColored"/>, sprites through its <see cref="ISpriteTarget"/>;
/// Active sets the object's own active flag (value ≥ 0.5 is active).</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA,
    Sprite,
    Active,
}

/// <summary>A key: value (or sprite) at a time. <c>step</c> holds the value until the next key instead of
/// interpolating linearly.</summary>
public sealed class Keyframe
{
    public float time;
    public float value;
    public Sprite? sprite;
    public bool step;
}

/// <summary>Keys of one property of the object at <c>path</c> (names joined by "/", relative to the animated object;
/// "" is the object itself).</summary>
public sealed class AnimationCurve
{
    public string path = "";
    public AnimatedProperty property;
    public List<Keyframe> keys = new();

    private int sortedCount = -1;

    public bool IsDiscrete => property is AnimatedProperty.Sprite or AnimatedProperty.Active;

    public float EndTime => keys.Count == 0 ? 0 : Sorted()[^1].time;

    private List<Keyframe> Sorted()
    {
        if (sortedCount != keys.Count)
        {
            var ordered = keys.OrderBy(k => k.time).ToList();   // stable: equal times keep their order
            keys.Clear();
            keys.AddRange(ordered);
            sortedCount = keys.Count;
        }
        return keys;
    }

    /// <summary>Index of the last key at or before <paramref name="t"/>, or -1 before the first.</summary>
    private int KeyAt(float t)
    {
        var k = Sorted();
        int lo = 0, hi = k.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    public float Evaluate(float t)
    {
        var k = Sorted();
        if (k.Count == 0) return 0;
        int i = KeyAt(t);
        if (i < 0) return k[0].value;
        if (i == k.Count - 1 || k[i].step || IsDiscrete) return k[i].value;
        var a = k[i];
        var b = k[i + 1];
        float span = b.time - a.time;
        return span <= 0 ? b.value : a.value + (b.value - a.value) * ((t - a.time) / span);
    }

    public Sprite? EvaluateSprite(float t)
    {
        var k = Sorted();
        if (k.Count == 0) return null;
        int i = KeyAt(t);
        return k[Math.Max(0, i)].sprite;
    }
}

/// <summary>A call at a clip time: <c>function</c> names the operation; the parameters travel with it.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}

/// <summary>A keyframe clip: curves on an object and its children by relative path, and events at set times. Built in
/// code (the fluent methods below) or read from a JSON data asset with the same member names.</summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>The clip's name; when empty (a clip loaded by path without one) its file name.</summary>
    public string name = "";
    /// <summary>Seconds; 0 means up to the last key or event.</summary>
    public float length;
    public bool loop;
    public List<AnimationCurve> curves = new();
    public List<AnimationEvent> events = new();

    public AnimationClip() { }

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public override string Name
    {
        get => name.Length > 0 ? name : base.Name;
        set => base.Name = value;
    }

    public float Length
    {
        get
        {
            if (length > 0) return length;
            float end = 0;
            foreach (var c in curves) end = MathF.Max(end, c.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
    }

    /// <summary>Clip time for a playback time: wrapped when looping, else held at the end.</summary>
    public float TimeAt(double playback, bool looping)
    {
        float len = Length;
        if (len <= 0) return 0;
        if (looping) return (float)(playback - Math.Floor(playback / len) * len);
        return (float)Math.Clamp(playback, 0, len);
    }

    // ---- building in code

    public AnimationClip Curve(string path, AnimatedProperty property, params (float time, float value)[] keys) =>
        AddCurve(path, property, keys.Select(k => new Keyframe { time = k.time, value = k.value }));

    /// <summary>A curve that holds each value until the next key.</summary>
    public AnimationClip StepCurve(string path, AnimatedProperty property, params (float time, float value)[] keys) =>
        AddCurve(path, property, keys.Select(k => new Keyframe { time = k.time, value = k.value, step = true }));

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) =>
        Vector(path, AnimatedProperty.PositionX, keys);

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) =>
        Vector(path, AnimatedProperty.ScaleX, keys);

    /// <summary>Local z rotation in degrees.</summary>
    public AnimationClip RotationZ(string path, params (float time, float degrees)[] keys) =>
        Curve(path, AnimatedProperty.RotationZ, keys);

    public AnimationClip Colors(string path, params (float time, Color value)[] keys)
    {
        Curve(path, AnimatedProperty.ColorR, keys.Select(k => (k.time, k.value.R)).ToArray());
        Curve(path, AnimatedProperty.ColorG, keys.Select(k => (k.time, k.value.G)).ToArray());
        Curve(path, AnimatedProperty.ColorB, keys.Select(k => (k.time, k.value.B)).ToArray());
        return Alpha(path, keys.Select(k => (k.time, k.value.A)).ToArray());
    }

    public AnimationClip Alpha(string path, params (float time, float alpha)[] keys) =>
        Curve(path, AnimatedProperty.ColorA, keys);

    public AnimationClip Sprites(string path, params (float time, Sprite? sprite)[] keys) =>
        AddCurve(path, AnimatedProperty.Sprite, keys.Select(k => new Keyframe { time = k.time, sprite = k.sprite, step = true }));

    public AnimationClip Active(string path, params (float time, bool active)[] keys) =>
        StepCurve(path, AnimatedProperty.Active, keys.Select(k => (k.time, k.active ? 1f : 0f)).ToArray());

    public AnimationClip Event(float time, string function, string stringParameter = "", float floatParameter = 0, int intParameter = 0)
    {
        events.Add(new AnimationEvent { time = time, function = function, stringParameter = stringParameter, floatParameter = floatParameter, intParameter = intParameter });
        return this;
    }

    private AnimationClip Vector(string path, AnimatedProperty x, (float time, Vector3 value)[] keys)
    {
        Curve(path, x, keys.Select(k => (k.time, k.value.X)).ToArray());
        Curve(path, x + 1, keys.Select(k => (k.time, k.value.Y)).ToArray());
        return Curve(path, x + 2, keys.Select(k => (k.time, k.value.Z)).ToArray());
    }

    private AnimationClip AddCurve(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        curves.Add(new AnimationCurve { path = path, property = property, keys = keys.ToList() });
        return this;
    }
}
