using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// A short message that pops up, rises and fades ("+25$" for a fare, "+25 s" for extra time).
/// Its text is fixed, so showing it again only restarts the motion. It runs on real time, so it
/// finishes even when the level freezes under a dialog.
/// </summary>
public sealed class FloatingText : Component
{
    private UiText[] _labels = [];

    /// <summary>
    /// The labels that fade together; their colours' opacity is taken as it is when they are set,
    /// at the build, so the pop-up's first showing in a level takes nothing.
    /// </summary>
    public UiText[] Labels
    {
        get => _labels;
        set
        {
            _labels = value;
            _labelAlpha = Array.ConvertAll(value, static l => l.Color.A);
        }
    }

    /// <summary>Canvas units it rises over its time.</summary>
    public float rise = 90f;

    public float seconds = 1.4f;

    private Vector2 _start;
    private float[] _labelAlpha = [];
    private float _elapsed;

    /// <summary>Restarts the pop-up from its starting place.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        Restart();
    }

    protected override void OnCreated()
    {
        var rect = GetComponent<UiRect>();
        _start = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnabled() => Restart();

    protected override void OnFrame()
    {
        _elapsed += Engine.Time.UnscaledDeltaTime;
        if (_elapsed >= seconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Restart()
    {
        _elapsed = 0f;
        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(_elapsed / seconds, 0f, 1f);
        var rect = GetComponent<UiRect>();
        if (rect is not null)
        {
            // Eases out as it rises; pops from a little smaller in the first tenth.
            rect.AnchoredPosition = _start + new Vector2(0f, rise * (1f - (1f - t) * (1f - t)));
            var pop = MathF.Min(1f, 0.6f + t * 4f);
            rect.Scale = new Vector2(pop);
        }
        var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        for (var i = 0; i < _labels.Length; i++)
        {
            _labels[i].Color = _labels[i].Color.WithAlpha(_labelAlpha[i] * fade);
        }
    }
}
