using System.Numerics;
using Engine.UI;

namespace Engine.Animation;

/// A value at a moment of a clip.
public readonly record struct Keyframe<T>(float Time, T Value);

/// A short keyframed tween of an object's position, scale and alpha, played by name. Values between
/// keys are interpolated linearly; past the last key the clip holds it (or starts again when looping).
public sealed class AnimationClip(string name)
{
    public string Name { get; } = name;
    public bool Loop;
    public List<Keyframe<Vector3>> Position { get; } = new();
    public List<Keyframe<Vector3>> Scale { get; } = new();
    public List<Keyframe<float>> Alpha { get; } = new();
    /// Local Euler angles in degrees (a swinging limb), interpolated per axis.
    public List<Keyframe<Vector3>> Rotation { get; } = new();

    public float Length => new[] { Last(Position), Last(Scale), Last(Alpha), Last(Rotation) }.Max();

    static float Last<T>(List<Keyframe<T>> keys) => keys.Count == 0 ? 0f : keys[^1].Time;

    public AnimationClip MoveTo(float time, Vector3 position) { Position.Add(new(time, position)); return this; }
    public AnimationClip ScaleTo(float time, Vector3 scale) { Scale.Add(new(time, scale)); return this; }
    public AnimationClip FadeTo(float time, float alpha) { Alpha.Add(new(time, alpha)); return this; }
    public AnimationClip TurnTo(float time, Vector3 eulerDegrees) { Rotation.Add(new(time, eulerDegrees)); return this; }

    internal static Vector3 Sample(List<Keyframe<Vector3>> keys, float t) => Sample(keys, t, Vector3.Lerp);
    internal static float Sample(List<Keyframe<float>> keys, float t) => Sample(keys, t, static (a, b, k) => a + (b - a) * k);

    static T Sample<T>(List<Keyframe<T>> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return lerp(a.Value, b.Value, span <= 0 ? 1f : (t - a.Time) / span);
        }
        return keys[^1].Value;
    }
}

/// Plays one named state at a time on its object. On a UI element the position is the element's
/// offset (reference pixels, x and y); elsewhere it is the local position. Alpha fades the object's
/// image and text. Runs on scaled time, so a pause holds it.
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);

    public string? State { get; private set; }
    public float StateTime { get; private set; }
    public bool IsPlaying => State is not null && (states[State].Loop || StateTime < states[State].Length);

    public Animator Add(AnimationClip clip)
    {
        states[clip.Name] = clip;
        return this;
    }

    /// Starts the state from its beginning; an unknown name changes nothing.
    public void Play(string state)
    {
        if (!states.ContainsKey(state)) return;
        State = state;
        StateTime = 0f;
        Apply();
    }

    protected internal override void Update()
    {
        if (State is null) return;
        StateTime += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        var clip = states[State!];
        float t = clip.Loop && clip.Length > 0 ? StateTime % clip.Length : StateTime;
        if (clip.Position.Count > 0)
        {
            var p = AnimationClip.Sample(clip.Position, t);
            if (GetComponent<RectTransform>() is { } rt) rt.Offset = new Vector2(p.X, p.Y);
            else Transform.LocalPosition = p;
        }
        if (clip.Scale.Count > 0) Transform.LocalScale = AnimationClip.Sample(clip.Scale, t);
        if (clip.Rotation.Count > 0) Transform.LocalEulerAngles = AnimationClip.Sample(clip.Rotation, t);
        if (clip.Alpha.Count > 0)
        {
            float a = Math.Clamp(AnimationClip.Sample(clip.Alpha, t), 0f, 1f);
            if (GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(a);
            if (GetComponent<Text>() is { } text) text.Color = text.Color.WithAlpha(a);
        }
    }
}
