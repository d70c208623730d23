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
        if (_targets.Length < clip.Tracks.Count)
        {
            _targets = new SceneObject?[clip.Tracks.Count];
        }
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var path = clip.Tracks[i].Path;
            _targets[i] = path.Length == 0 ? root : root.FindChild(path);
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
}
