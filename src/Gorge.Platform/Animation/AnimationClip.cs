namespace Gorge.Platform.Animation;

/// <summary>
/// Keyframed transform tracks and timed events. Content builds clips once; every animator that plays one
/// shares it, so a clip must not be changed while it plays.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> trackList = new();
    private readonly List<AnimationEvent> eventList = new();
    private float lengthValue = -1f;

    public AnimationClip(string name, bool loop = true)
    {
        this.name = name;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Looping clips wrap around at <see cref="length"/>; one-shot clips hold their last frame.</summary>
    public bool loop { get; set; }

    /// <summary>Seconds; the last key's time unless set explicitly.</summary>
    public float length
    {
        get
        {
            if (lengthValue >= 0f)
            {
                return lengthValue;
            }

            float t = 0f;
            foreach (var track in trackList)
            {
                t = MathF.Max(t, track.lastKeyTime);
            }

            foreach (var e in eventList)
            {
                t = MathF.Max(t, e.time);
            }

            return t;
        }

        set => lengthValue = MathF.Max(0f, value);
    }

    public IReadOnlyList<TransformTrack> tracks => trackList;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>The track of <paramref name="path"/>, created when missing.</summary>
    public TransformTrack Track(string path, Interpolation interpolation = Interpolation.Linear)
    {
        foreach (var track in trackList)
        {
            if (track.path == path)
            {
                return track;
            }
        }

        var created = new TransformTrack(path, interpolation);
        trackList.Add(created);
        return created;
    }

    /// <summary>Adds an event that calls <paramref name="functionName"/> when the playhead passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(time, functionName);
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > time)
        {
            i--;
        }

        eventList.Insert(i, e);
        return this;
    }
}
