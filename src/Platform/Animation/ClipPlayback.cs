using CityFare.Platform.Engine;

namespace CityFare.Platform.Animation;

/// <summary>Playing one clip on an object: the clip's time and the objects its tracks address, found once per play.</summary>
internal sealed class ClipPlayback
{
    private SceneObject?[] _targets = [];

    public AnimationClip? Clip { get; private set; }

    public float Elapsed { get; private set; }

    public bool Playing { get; private set; }

    /// <summary>Set on a (re)start so the first sample shows the clip's first pose.</summary>
    private bool _fresh;

    public void Start(AnimationClip clip, SceneObject root)
    {
        Clip = clip;
        Elapsed = 0f;
        Playing = true;
        _fresh = true;
        Reserve(clip.Tracks.Count);
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            _targets[i] = Find(root, clip.Tracks[i].Path);
        }
    }

    /// <summary>Makes room for the objects of a clip of <paramref name="tracks"/> tracks, so playing it later allocates nothing.</summary>
    public void Reserve(int tracks)
    {
        if (_targets.Length < tracks)
        {
            _targets = new SceneObject?[tracks];
        }
    }

    public void Stop() => Playing = false;

    /// <summary>Moves the clip on by <paramref name="delta"/> seconds and poses its objects; a clip that plays once stops at its end.</summary>
    public void Step(float delta)
    {
        if (!Playing || Clip is null)
        {
            return;
        }
        if (_fresh)
        {
            _fresh = false;
        }
        else
        {
            Elapsed += delta;
        }
        var time = Clip.WrapTime(Elapsed);
        for (var i = 0; i < Clip.Tracks.Count; i++)
        {
            var target = _targets[i];
            if (target is not null && !target.IsDestroyed)
            {
                Clip.Tracks[i].Apply(target, time);
            }
        }
        if (Clip.IsFinished(Elapsed))
        {
            Playing = false;
        }
    }

    /// <summary>
    /// The object at a '/'-separated path of child names below <paramref name="root"/> (the root itself
    /// for an empty path), as <see cref="SceneObject.FindChild"/> finds it, without splitting the path.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string path)
    {
        if (path.Length == 0)
        {
            return root;
        }
        var current = root;
        var rest = path.AsSpan();
        while (true)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            SceneObject? next = null;
            var children = current.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (part.SequenceEqual(children[i].Name))
                {
                    next = children[i];
                    break;
                }
            }
            if (next is null || cut < 0)
            {
                return next;
            }
            current = next;
            rest = rest[(cut + 1)..];
        }
    }
}
