using System.Numerics;

namespace Blackout.Engine.Animation;

/// <summary>
/// Keyframed local positions and rotations of child transforms, sampled with linear interpolation
/// (spherical for rotations), plus events at given times. A looping clip wraps at <see cref="Length"/>;
/// a clip played once holds its last pose.
/// </summary>
public sealed class AnimationClip(string name)
{
    private readonly List<TransformTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private float _length;

    /// <summary>The clip's name.</summary>
    public string Name { get; } = name;

    /// <summary>Whether playback wraps around.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Duration in seconds; by default the time of the last key or event.</summary>
    public float Length
    {
        get => _length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _length = value;
        }
    }

    /// <summary>Events ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Paths of the transforms the clip moves.</summary>
    public IEnumerable<string> Paths => _tracks.Select(t => t.Path);

    internal IReadOnlyList<TransformTrack> Tracks => _tracks;

    /// <summary>Adds a key of the local rotation of the transform at <paramref name="path"/>.</summary>
    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation)
    {
        Insert(Track(path).Rotations, time, Quaternion.Normalize(localRotation));
        return this;
    }

    /// <summary>Adds a key of the local position of the transform at <paramref name="path"/>.</summary>
    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        Insert(Track(path).Positions, time, localPosition);
        return this;
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> (with no argument, or with <paramref name="stringParameter"/>) at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName, string? stringParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        var e = new AnimationEvent(time, functionName, stringParameter);
        var at = _events.FindLastIndex(x => x.Time <= time) + 1;
        _events.Insert(at, e);
        if (time > _length) _length = time;
        return this;
    }

    private TransformTrack Track(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var track = _tracks.Find(t => t.Path == path);
        if (track is null)
        {
            track = new TransformTrack(path);
            _tracks.Add(track);
        }
        return track;
    }

    private void Insert<T>(List<(float Time, T Value)> keys, float time, T value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        var at = keys.FindIndex(k => k.Time >= time);
        if (at >= 0 && keys[at].Time == time) keys[at] = (time, value);
        else if (at >= 0) keys.Insert(at, (time, value));
        else keys.Add((time, value));
        if (time > _length) _length = time;
    }
}
